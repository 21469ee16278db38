/*
 * Checks the menu's camera flights, singly and as a looping show with fades. Flight builds one
 * straight path between two points, and MenuShow puts several of them, sharing one camera and a
 * fade image, under a MainMenuCameraController. A flight reports distance flown and total length
 * on each frame, and calls back once when it ends. The show tests step the host and watch which
 * flight object is active and how opaque the fade image is.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.UI;
using static Vela.Game.Tests.Cameras.CameraScenes;

namespace Vela.Game.Tests.Cameras;

public class MenuCameraTests
{
    private sealed record Show(HeadlessHost Host, MainMenuCameraController Menu, MovingCameraController[] Flights, Camera Camera, Image Fade) : IDisposable
    {
        /// <summary>
        /// Index of the first active flight, or -1 while none is active, as before the first step.
        /// </summary>
        public int Active => Array.FindIndex(Flights, f => f.SceneObject.ActiveSelf);

        public void Dispose() => Host.Dispose();
    }

    private static MovingCameraController Flight(int i, Camera camera, Vector3 from, Vector3 to, float speed)
    {
        var obj = new SceneObject($"Flight {i}");
        MovingCameraController flight = obj.AddComponent<MovingCameraController>();
        flight.startPoint = new SceneObject("Start", obj.Transform).Transform;
        flight.startPoint.Position = from;
        flight.endPoint = new SceneObject("End", obj.Transform).Transform;
        flight.endPoint.Position = to;
        flight.speed = speed;
        // Each flight gets its own yaw, in steps of 40 degrees, so the rotation check can tell
        // which flight is driving the shared camera.
        flight.rotation = new Vector3(10f, 40f * i, 0f);
        flight.Camera = camera;
        return flight;
    }

    /// <summary>A menu show over flights of the given lengths along x, each at <paramref name="speed"/>, fading over <paramref name="fade"/> seconds.</summary>
    private static Show MenuShow(float[] lengths, float speed, float fade)
    {
        Show? show = null;
        HeadlessHost host = Load(() =>
        {
            Camera camera = new SceneObject("Menu Camera").AddComponent<Camera>();
            Canvas canvas = UiFactory.Canvas("Fader");
            // Starts at alpha 0.3, neither clear nor black, so the opening black must come from
            // the show itself.
            Image image = UiFactory.Panel(canvas, "Fade", new Color(0f, 0f, 0f, 0.3f));
            image.Rect.Stretch();
            MovingCameraController[] flights = lengths.Select((l, i) => Flight(i, camera, new Vector3(0f, 2f, 20f * i), new Vector3(l, 2f, 20f * i), speed)).ToArray();
            MainMenuCameraController menu = new SceneObject("Menu Cameras").AddComponent<MainMenuCameraController>();
            menu.fadeSprite = image;
            menu.movingCameras = flights;
            menu.animationConfig.fadeAnimationDurationSeconds = fade;
            // Load returns the host only after this callback has run, so the record is made with a
            // null host and copied with the real one below.
            show = new Show(null!, menu, flights, camera, image);
        });
        return show! with { Host = host };
    }

    [Fact]
    public void Flights_play_in_a_loop_and_every_change_is_covered_by_a_fade()
    {
        // Each flight lasts about a second; its fade-out starts half a second before the end and takes a quarter.
        using Show s = MenuShow([2f, 2f, 2f], speed: 2f, fade: 0.25f);
        Assert.All(s.Flights, f => Assert.False(f.SceneObject.ActiveSelf));
        s.Host.Step();
        Assert.Equal(0, s.Active);
        Assert.True(s.Fade.Color.a > 0.8f, "the show starts from black");

        var order = new List<int> { 0 };
        var alphaAtChange = new List<float>();
        int midFlightChecks = 0;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            // Read before the step, because the change happens within it and the alpha may already
            // be falling again afterwards.
            float alphaBefore = s.Fade.Color.a;
            s.Host.Step();
            Assert.Single(s.Flights, f => f.SceneObject.ActiveSelf);
            if (s.Active != order[^1])
            {
                order.Add(s.Active);
                alphaAtChange.Add(alphaBefore);
            }
            else if (s.Menu.fadeStarted == false && s.Flights[s.Active].maxDistance > 0f)
            {
                float flown = Vector3.Distance(s.Flights[s.Active].startPoint!.Position, s.Camera.Transform.Position);
                // At 2 units per second the fade-in is over after 0.5 units and the fade-out
                // starts at 1, so the picture must be clear in this window. A frame covers 0.033
                // units, which gives four or five checks per flight.
                if (flown is > 0.8f and < 0.95f)
                {
                    Assert.Equal(0f, s.Fade.Color.a, 3);
                    midFlightChecks++;
                    Near(Rotations.Euler(s.Flights[s.Active].rotation), s.Camera.Transform.Rotation);
                }
            }
        }
        Assert.Equal([0, 1, 2, 0, 1], order.Take(5));
        Assert.All(alphaAtChange, a => Assert.Equal(1f, a, 3));
        Assert.True(midFlightChecks > 4);
    }

    [Fact]
    public void A_ten_unit_flight_starts_its_fade_after_nine_and_a_short_one_at_once()
    {
        using (Show s = MenuShow([10f], speed: 1f, fade: 1f))
        {
            // At 1 unit per second, 8.8 s leaves 1.2 units to go and the fade has not begun; 0.3 s
            // later 0.9 are left and it has.
            s.Host.RunFor(8.8f);
            Assert.False(s.Menu.fadeStarted);
            s.Host.RunFor(0.3f);
            Assert.True(s.Menu.fadeStarted);
            // One flight loops onto itself: about ten seconds in, the camera is back near the start.
            s.Host.RunFor(1.2f);
            Assert.True(s.Camera.Transform.Position.X < 1f);
            Assert.False(s.Menu.fadeStarted);
        }
        using (Show s = MenuShow([0.5f, 0.5f], speed: 1f, fade: 1f))
        {
            // The whole flight is 0.5 units long, less than the distance left when a fade begins,
            // so it starts in the first frame.
            s.Host.Step();
            Assert.True(s.Menu.fadeStarted);
        }
    }

    [Fact]
    public void A_flight_reports_its_progress_and_ends_just_short_of_the_end_point()
    {
        MovingCameraController? flight = null;
        using HeadlessHost host = Load(() =>
        {
            Camera camera = new SceneObject("Camera").AddComponent<Camera>();
            flight = Flight(0, camera, Vector3.Zero, new Vector3(0f, 0f, 10f), 1f);
        });
        host.Step();
        // A flight that nobody has activated switches its own object off once the scene runs.
        Assert.False(flight!.SceneObject.ActiveSelf);

        var progress = new List<(float Current, float Max)>();
        float endDistance = -1f;
        int ends = 0;
        flight.ActivateCamera(cam =>
        {
            ends++;
            endDistance = Vector3.Distance(cam.Transform.Position, flight.endPoint!.Position);
        }, (cur, max) => progress.Add((cur, max)));
        host.RunFor(11f);
        Assert.Equal(1, ends);
        // The flight ends as soon as 0.05 or less remains. A frame covers 1/60 of a unit, so it
        // can go past that mark by no more than this.
        Assert.InRange(endDistance, 0.05f - 1f / 60f, 0.05f);
        Assert.False(flight.SceneObject.ActiveSelf);
        Assert.All(progress, p => Assert.Equal(10f, p.Max));
        Assert.Equal(0f, progress[0].Current, 3);
        Assert.InRange(progress[^1].Current, 9.95f - 1f / 60f, 9.95f + 1e-3f);

        // Without an end callback it never ends: it stops at the end point and keeps reporting.
        progress.Clear();
        flight.ActivateCamera(null, (cur, max) => progress.Add((cur, max)));
        // Activation puts the camera back at the start point at once, before any step.
        Assert.Equal(Vector3.Zero, flight.Camera!.Transform.Position);
        host.RunFor(12f);
        Assert.True(flight.SceneObject.ActiveSelf);
        // Twelve seconds would carry it 12 units, but it is held exactly at the end point, 10
        // units out.
        Assert.Equal(new Vector3(0f, 0f, 10f), flight.Camera.Transform.Position);
        int reports = progress.Count;
        host.Step();
        Assert.Equal(reports + 1, progress.Count);
        Assert.Equal((10f, 10f), progress[^1]);
    }
}
