using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.UI;
using Vela.Engine.Vehicles;
using Vela.Levels;

namespace Vela.Bench.Session;

/// <summary>
/// Input latency: level 1 in the real game scene with the default control type's template, at 60
/// frames a second on 50 Hz physics. The accelerator key goes down through the scripted device
/// and the count is the frames until a fixed step of the car sees a throttle (0: the frame of the
/// key-down). Taken at a dozen phases of the frame against the fixed step; the worst is printed.
/// The same for a pointer pressing the on-screen accelerator (the touch path through the widget).
/// </summary>
public sealed partial class SessionBench
{
    private const int LATENCY_TRIALS = 12;

    /// <summary>Notes the frame of the first fixed step, after <see cref="Arm"/>, in which the car has a throttle.</summary>
    private sealed class ThrottleProbe : Behaviour
    {
        public VehiclePhysics? car;
        public long seenFrame = -1;
        private bool armed;

        public void Arm()
        {
            armed = true;
            seenFrame = -1;
        }

        protected internal override void OnFixedStep()
        {
            if (armed && car != null && car.ThrottleInput != 0f)
            {
                seenFrame = Clock.FrameCount;
                armed = false;
            }
        }
    }

    partial void InputLatency()
    {
        using var host = new HeadlessHost(1f / 60f);
        CarCatalogue.Register();
        ControlTemplates.Register();
        LevelCatalogue.Register();
        FoundationScenes.RegisterPreloader();
        GameScenes.Register();
        PlayerInfo.CurrentCarName = CarCatalogue.Sheets[0].Name;
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 0);
        Scenes.Load((int)VelaScene.GAME);
        host.StepFrames(30);

        GameController game = SceneObject.FindAnyOfType<GameController>()!;
        VehiclePhysics car = game.currentCar!.GetComponent<VehiclePhysics>()!;
        host.Input.TapKey(Key.DIGIT_4);
        host.StepFrames(10);
        if (game.mobileInput!.TransInput != (int)VehicleMobileInput.Transmission.D)
        {
            Console.Error.WriteLine("session: the gear key did not select D; the latency figures are not meaningful");
        }
        ThrottleProbe probe = game.currentCar.AddComponent<ThrottleProbe>();
        probe.car = car;
        host.Step();

        int keys = WorstLatency(host, probe, car, () => host.Input.PressKey(Key.W), () => host.Input.ReleaseKey(Key.W));
        Console.WriteLine($"input latency frames: {keys}");

        PedalButton? pedal = game.mobileInput.GetComponentsInChildren<PedalButton>().FirstOrDefault(p => p.pedal == Pedal.ACCELERATOR);
        if (pedal?.GetComponent<UiRect>() is { } rect)
        {
            Vector2 centre = rect.WorldRect.center;
            int widget = WorstLatency(host, probe, car, () => host.Input.PointerDown(centre), () => host.Input.PointerUp(centre));
            Console.WriteLine($"input latency frames, on-screen pedal: {widget}");
        }
    }

    private static int WorstLatency(HeadlessHost host, ThrottleProbe probe, VehiclePhysics car, Action press, Action release)
    {
        int worst = 0;
        for (int trial = 0; trial < LATENCY_TRIALS; trial++)
        {
            // A different number of frames before each press moves it round the 60/50 phase.
            host.StepFrames(1 + trial % 5);
            probe.Arm();
            press();
            long keyDown = Clock.FrameCount + 1;
            int frames = 0;
            while (probe.seenFrame < 0 && frames < 30)
            {
                host.Step();
                frames++;
            }
            release();
            worst = Math.Max(worst, probe.seenFrame < 0 ? frames : (int)(probe.seenFrame - keyDown));
            host.Step();
            // Let the car stand again so every trial starts alike.
            host.Input.PressKey(Key.S);
            host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.05f, 3f);
            host.Input.ReleaseKey(Key.S);
            host.Step();
        }
        return worst;
    }
}
