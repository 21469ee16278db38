/*
 * Pins down the order in which behaviours receive their moments, and how scenes, routines and the
 * clock drive them. Recorder appends "label:moment" to a static list, and the tests compare that
 * list after loading a scene or stepping the host by hand. LoadScene clears the list first, so
 * what follows belongs to the scene just built. Frame length matters to the expected lists: a 0.02
 * s frame contains one fixed step, while the host's default first frame contains none.
 */
using System.Collections;
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all recorders, which is what lets a test see the order between objects. It
        /// must be cleared before the part being checked.
        /// </summary>
        public static readonly List<string> Calls = [];
        public string label = "";
        public Action? onFrame;

        protected internal override void OnCreated() => Calls.Add(label + ":created");
        protected internal override void OnEnabled() => Calls.Add(label + ":enabled");
        protected internal override void OnDisabled() => Calls.Add(label + ":disabled");
        protected internal override void OnFirstFrame() => Calls.Add(label + ":first");
        protected internal override void OnFrame()
        {
            Calls.Add(label + ":frame");
            onFrame?.Invoke();
        }

        protected internal override void OnAfterFrame() => Calls.Add(label + ":after");
        protected internal override void OnFixedStep() => Calls.Add(label + ":fixed");
        protected internal override void OnDestroyed() => Calls.Add(label + ":destroyed");
    }

    /// <summary>
    /// The label and the enabled flag are set after AddComponent. Inside a scene builder that is
    /// early enough for the first moments; on a live object OnCreated and OnEnabled have already
    /// run with an empty label.
    /// </summary>
    private static Recorder Make(string label, Transform? parent = null, bool enabled = true)
    {
        SceneObject o = parent == null ? new SceneObject(label) : new SceneObject(label, parent);
        Recorder r = o.AddComponent<Recorder>();
        r.label = label;
        r.Enabled = enabled;
        return r;
    }

    private void LoadScene(Action<Scene> build)
    {
        Recorder.Calls.Clear();
        Scenes.Register(1, "one", build);
        Assert.True(Scenes.Load(1));
    }

    [Fact]
    public void MomentsRunInOrderAndBuildersFillFieldsBeforeCreated()
    {
        string? seenLabel = null;
        LoadScene(_ =>
        {
            Recorder a = Make("a");
            a.onFrame = () => seenLabel ??= a.label;
        });
        // Created after the builder returned, so the label was already filled in.
        Assert.Equal(["a:created", "a:enabled"], Recorder.Calls);

        // One fixed step long, so exactly one "fixed" entry is expected, between the first-frame
        // moment and the frame itself.
        host.FrameSeconds = 0.02f;
        host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:fixed", "a:frame", "a:after"], Recorder.Calls);
        Assert.Equal("a", seenLabel);

        Recorder.Calls.Clear();
        SceneObject.Destroy(SceneObject.Find("a"));
        // Destroy is deferred: the object can still be found and gets one more full frame, and
        // only then is it disabled and destroyed.
        Assert.NotNull(SceneObject.Find("a"));
        host.Step();
        Assert.Equal(["a:fixed", "a:frame", "a:after", "a:disabled", "a:destroyed"], Recorder.Calls);
        Assert.Null(SceneObject.Find("a"));
    }

    [Fact]
    public void DisabledAndInactiveObjectsWaitForTheirMoments()
    {
        Recorder? disabled = null;
        Recorder? inactiveChild = null;
        LoadScene(_ =>
        {
            disabled = Make("d", enabled: false);
            Recorder parent = Make("p");
            parent.SceneObject.SetActive(false);
            inactiveChild = Make("c", parent.Transform);
        });
        // A disabled behaviour on an active object is created but not enabled; inactive objects get nothing.
        Assert.Equal(["d:created"], Recorder.Calls);
        host.StepFrames(2);
        // The disabled behaviour gets no frames, although its object is active and it was already
        // created.
        Assert.DoesNotContain("d:frame", Recorder.Calls);

        Recorder.Calls.Clear();
        disabled!.Enabled = true;
        inactiveChild!.Transform.Parent!.SceneObject.SetActive(true);
        // The calls arrive inside the two setters, before any step. The disabled behaviour gets
        // only "enabled", having been created at load, while the inactive ones get both moments,
        // parent before child.
        Assert.Equal(["d:enabled", "p:created", "p:enabled", "c:created", "c:enabled"], Recorder.Calls);
        host.Step();
        Assert.Contains("d:first", Recorder.Calls);
        Assert.Contains("c:frame", Recorder.Calls);

        Recorder.Calls.Clear();
        inactiveChild.Transform.Parent!.SceneObject.SetActive(false);
        // Switching off the parent alone disables the child's behaviour too, again parent first.
        Assert.Equal(["p:disabled", "c:disabled"], Recorder.Calls);
    }

    [Fact]
    public void ObjectsMadeDuringAFrameStartOnTheNextOne()
    {
        LoadScene(_ =>
        {
            Recorder spawner = Make("s");
            spawner.onFrame = () =>
            {
                // Find stops the spawner from making another object in later frames, which would
                // add entries to the second list.
                if (SceneObject.Find("n") == null)
                {
                    Make("n");
                }
            };
        });
        host.Step();
        // Outside a builder, AddComponent on a live object runs its first moments at once, before the caller fills the label.
        Assert.Equal(["s:created", "s:enabled", "s:first", "s:frame", ":created", ":enabled", "s:after"], Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        // The new object's first-frame moment comes before any frame call, even that of the older
        // spawner. Fixed steps are filtered out because whether one falls in this frame depends on
        // the frame length.
        Assert.Equal(["n:first", "s:frame", "n:frame", "s:after", "n:after"], Recorder.Calls.Where(c => !c.EndsWith(":fixed")));
    }

    [Fact]
    public void AThrowingBehaviourIsLoggedByNameAndTheLoopGoesOn()
    {
        using LogCapture log = Log.Capture();
        int frames = 0;
        LoadScene(_ =>
        {
            // Added before "good", so the exception is thrown while a behaviour that should still
            // run is waiting.
            Make("bad").onFrame = () => throw new InvalidOperationException("boom");
            Make("good").onFrame = () => frames++;
        });
        host.StepFrames(3);
        Assert.Equal(3, frames);
        // Three frames give three lines: repeats are not merged, and the behaviour keeps being
        // called after it throws.
        Assert.Equal(3, log.Count("'bad' (Recorder) threw in a frame"));
    }

    [Fact]
    public void KeptObjectsOutliveSceneChanges()
    {
        LoadScene(_ => SceneObject.KeepAcrossScenes(Make("kept").SceneObject));
        Scenes.Register(2, "two", _ => Make("other"));
        // Drops the calls from the first load, so the last assertion looks only at the scene
        // change.
        Recorder.Calls.Clear();
        Scenes.Load(2);
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("other"));
        Assert.DoesNotContain("kept:destroyed", Recorder.Calls);
    }

    [Fact]
    public void WaitingRoutinesFollowTheManualClock()
    {
        var marks = new List<string>();
        IEnumerator Body()
        {
            // Runs inside StartRoutine, up to the first yield, without waiting for a step.
            marks.Add("start");
            yield return null;
            marks.Add("next frame");
            yield return Wait.Seconds(1f);
            marks.Add("after 1 s at " + Clock.Time.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.NextFixedStep;
            marks.Add("fixed " + Clock.InFixedStep);
        }

        Recorder? r = null;
        LoadScene(_ => r = Make("r"));
        host.FrameSeconds = 0.1f;
        r!.StartRoutine(Body());
        Assert.Equal(["start"], marks);
        host.Step();
        Assert.Equal(["start", "next frame"], marks);
        // The first step reached 0.10 s and began a one-second wait, due at 1.10 s. Nine more
        // steps reach only 1.00 s, so nothing is added until the one after.
        host.StepFrames(9);
        Assert.Equal(2, marks.Count);
        host.Step();
        Assert.Equal("after 1 s at 1.10", marks[2]);
        // The routine resumes during a fixed step of the next frame, so Clock.InFixedStep is true
        // in its last mark.
        host.Step();
        Assert.Equal("fixed True", marks[3]);

        // Deactivating the object stops its routines; a paused clock stops waits in scaled time.
        marks.Clear();
        IEnumerator Forever()
        {
            while (true)
            {
                marks.Add("tick");
                yield return Wait.Seconds(0.05f);
            }
        }
        r.StartRoutine(Forever());
        // With the scale at zero, five steps add no scaled time and the 0.05 s wait never ends.
        // Only the tick from StartRoutine is there.
        Clock.TimeScale = 0f;
        host.StepFrames(5);
        Assert.Single(marks);
        Clock.TimeScale = 1f;
        host.Step();
        // The 0.1 s frame covers two waits of 0.05 s but yields one tick, because the second wait
        // starts only when the routine resumes.
        Assert.Equal(2, marks.Count);
        r.SceneObject.SetActive(false);
        host.StepFrames(5);
        Assert.Equal(2, marks.Count);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithALogLine()
    {
        using LogCapture log = Log.Capture();
        // An unknown number gives false and an unknown name gives null; neither throws.
        Assert.False(Scenes.Load(42));
        Assert.Null(Scenes.LoadAsync("nowhere"));
        Assert.True(log.Contains("Scene number 42 is not in the catalogue"));
    }

    [Fact]
    public void AsyncLoadsReplaceTheSceneOnTheNextFrame()
    {
        LoadScene(_ => Make("old"));
        Scenes.Register(2, "two", _ => Make("new"));
        SceneLoad? load = Scenes.LoadAsync(2);
        Assert.NotNull(load);
        // Until the next step the old scene stays in place and the load reports itself as not
        // done.
        Assert.False(load.IsDone);
        Assert.NotNull(SceneObject.Find("old"));
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("two", Scenes.Active.Name);
        Assert.Null(SceneObject.Find("old"));
        Assert.Contains("old:destroyed", Recorder.Calls);
        // The new scene gets its first frame within the same step that destroyed the old one.
        Assert.Contains("new:first", Recorder.Calls);
    }
}
