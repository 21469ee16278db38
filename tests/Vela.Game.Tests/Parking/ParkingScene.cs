using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Vehicles;
using Vela.Levels;

namespace Vela.Game.Tests.Parking;

/// <summary>
/// A game scene on the headless host, one fixed step a frame: the real level catalogue (or the
/// levels a test gives), the car models, the control templates and a stub garage to arrive in.
/// Driving goes through the keyboard and the chosen control template, as a player would.
/// </summary>
internal sealed class ParkingScene : IDisposable
{
    public const string CAR = "001 Compact Five";

    public ParkingScene(int level = 0, string car = CAR, PlayerInfo.ControlType controls = PlayerInfo.ControlType.ARROWS_RIGHT,
        IReadOnlyList<(string FileName, string Text)>? levels = null, Action? beforeLoad = null, VelaScene scene = VelaScene.GAME)
    {
        Host = new HeadlessHost(Clock.FIXED_STEP);
        CarCatalogue.Register();
        ControlTemplates.Register();
        if (levels == null)
        {
            LevelCatalogue.Register();
        }
        else
        {
            foreach ((string fileName, string text) in levels)
            {
                LevelCatalogue.Register(fileName, text);
            }
        }
        FoundationScenes.RegisterPreloader();
        GameScenes.Register();
        Scenes.Register((int)VelaScene.GARAGE, "GARAGE", _ => new SceneObject("Garage stub"));
        PlayerInfo.SelectedControlType = controls;
        if (car.Length > 0)
        {
            PlayerInfo.CurrentCarName = car;
        }
        beforeLoad?.Invoke();
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, level);
        Assert.True(Scenes.Load((int)scene));
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public GameController Game => SceneObject.FindAnyOfType<GameController>()!;

    public LevelController Level => Game.levelController!;

    public SceneObject Car => Game.currentCar!;

    public VehiclePhysics Physics => Car.GetComponent<VehiclePhysics>()!;

    public float Speed => Physics.Speed;

    /// <summary>The car's position in the current end point's frame: x along the facing, z to the car's left.</summary>
    public Vector3 InEndPoint => Level.CurrentEndPointDetector!.Transform.InverseTransformPoint(Car.Transform.Position);

    public void Gear(VehicleMobileInput.Transmission gear)
    {
        Key key = gear switch
        {
            VehicleMobileInput.Transmission.P => Key.DIGIT_1,
            VehicleMobileInput.Transmission.R => Key.DIGIT_2,
            VehicleMobileInput.Transmission.N => Key.DIGIT_3,
            _ => Key.DIGIT_4,
        };
        Input.TapKey(key);
        Host.Step();
        Assert.Equal((int)gear, Game.mobileInput!.TransInput);
    }

    /// <summary>Holds <paramref name="key"/> until the condition holds (checked every frame), then brakes to a stop.</summary>
    public void HoldUntil(Key key, Func<bool> until, float maxSeconds = 20f, Key brake = Key.S)
    {
        Input.PressKey(key);
        bool reached = Host.RunUntil(until, maxSeconds);
        Input.ReleaseKey(key);
        Assert.True(reached, $"{key} held for {maxSeconds} s without reaching the goal; car at {Car.Transform.Position}");
        StopWith(brake);
    }

    /// <summary>
    /// Drives on with <paramref name="throttle"/> at about <paramref name="cruise"/> m/s until
    /// <paramref name="remaining"/> metres are left to go, braking (with <paramref name="brake"/>) so as to stop there.
    /// </summary>
    public void DriveTo(Func<float> remaining, Key throttle = Key.W, Key brake = Key.S, float cruise = 3.5f, float maxSeconds = 30f)
    {
        // Full brake stops the car at about 8 m/s²; plan with less for margin.
        const float PLANNED_DECELERATION = 5f;
        bool held = false;
        for (int frame = 0; frame < maxSeconds / Clock.FIXED_STEP; frame++)
        {
            float left = remaining();
            float v = Speed;
            if (left <= v * v / (2f * PLANNED_DECELERATION) + 0.05f)
            {
                break;
            }
            bool want = v < cruise;
            if (want != held)
            {
                if (want)
                {
                    Input.PressKey(throttle);
                }
                else
                {
                    Input.ReleaseKey(throttle);
                }
                held = want;
            }
            Host.Step();
        }
        if (held)
        {
            Input.ReleaseKey(throttle);
        }
        StopWith(brake);
    }

    /// <summary>Brakes with <paramref name="brake"/> held until the car stands.</summary>
    public void StopWith(Key brake = Key.S)
    {
        Input.PressKey(brake);
        bool stopped = Host.RunUntil(() => Speed < 0.05f, 8f);
        Input.ReleaseKey(brake);
        Assert.True(stopped, $"the car does not stop: {Speed} m/s");
    }

    /// <summary>Puts the car somewhere at rest, as the level restart does.</summary>
    public void Teleport(Vector3 position, float yaw)
    {
        Car.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        RigidBody body = Car.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The level file text of a shipped level, by its 0-based index.</summary>
    public static (string FileName, string Text) Shipped(int index)
    {
        (string resource, string text) = LevelFiles.All()[index];
        return (LevelFiles.FileNameOf(resource), text);
    }

    public void Dispose() => Host.Dispose();
}
