/*
 * Checks that an attempt made after a restart replays to the same end pose in another scene. The
 * first scene drives, restarts, parks and leaves its recording in rec. PlayNext is called before
 * the second scene is built, and that scene's recorder then plays rec and yields the hash to
 * compare.
 */
using Vela.Game.Tests.Parking;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Replay;

/// <summary>The in-game replay plays in a freshly built scene; an attempt recorded after a restart must still end the same there.</summary>
public class RestartedAttemptTests
{
    [Fact]
    public void An_attempt_after_a_restart_replays_to_the_same_pose_in_a_new_scene()
    {
        AttemptRecording rec;
        using (var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)]))
        {
            // This drive is thrown away by the restart, so the recorded attempt starts in a scene
            // that has already been driven in.
            s.Gear(Transmission.D);
            s.Input.PressKey(Vela.Engine.Input.Key.W);
            s.Host.RunFor(2f);
            s.Input.ReleaseKey(Vela.Engine.Input.Key.W);
            s.StopWith();
            s.Game.RestartLevel();
            s.Host.Step();
            s.Gear(Transmission.D);
            s.DriveTo(() => -s.InEndPoint.X);
            s.Host.StepFrames(10);
            s.Gear(Transmission.P);
            s.Host.StepFrames(2);
            rec = s.Game.SceneObject.GetComponent<AttemptRecorder>()!.Last!;
            Assert.Equal(AttemptRecording.Outcome.PARKED, rec.Result);
        }
        AttemptRecorder.PlayNext(rec);
        using (var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)]))
        {
            AttemptRecorder r = s.Game.SceneObject.GetComponent<AttemptRecorder>()!;
            s.Host.RunUntil(() => r.PlaybackDone, rec.Seconds + 5f);
            Assert.Equal(rec.EndPoseHash, r.PoseHash);
        }
    }
}
