/*
 * Runs one scripted drive twice in the same process, each in a new host with a freshly loaded
 * scene, and compares the hashes of the two final poses.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Vehicles;

namespace Vela.Bench.Physics;

/// <summary>determinism: the same scripted drive run twice ends in the same pose, bit for bit.</summary>
public sealed class DeterminismBench : IBenchScenario
{
    public string Name => "determinism";

    public void Run(string[] args)
    {
        long first = Drive();
        long second = Drive();
        Console.WriteLine($"determinism: {(first == second ? "same" : "different")}");
    }

    private static long Drive()
    {
        using var host = new HeadlessHost(1f / 60f);
        VehiclePhysics? car = null;
        Transform? display = null;
        Scenes.Register(-1, "determinism", _ =>
        {
            car = LevelScene.BuildEngine();
            display = SceneObject.Find("DisplayCar")!.Transform;
        });
        Scenes.Load("determinism");
        host.RunFor(60f);
        // HashCode takes a random seed in each process, so this value can only be compared with
        // another from the same run, never stored.
        return LevelScene.PoseHash(car!.Transform, display!);
    }
}
