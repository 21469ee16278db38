using Vela.Engine.Core;

namespace Vela.Engine.Hosting;

/// <summary>
/// One frame of the engine, always in this order:
/// 1. input and network pumps; 2. a pending scene load; 3. "before the first frame";
/// 4. fixed steps (behaviours, then scene systems such as physics and trigger contacts), at most
///    <see cref="MaxFixedStepsPerFrame"/>, then the share of a step left over sets the drawn poses;
/// 5. early frame systems (UI routing), per-frame moments, waiting routines, late frame systems
///    (tweens), after-frame moments; 6. render;
/// 7. end-of-frame destruction; then the pumps flush.
/// </summary>
public sealed class EngineLoop
{
    private readonly List<IFramePump> pumps = [];
    private readonly List<IFrameSystem> systems = [];
    private float accumulator;

    public EngineLoop()
    {
        Current = this;
        AddSystem(new Tweening.Tweener.FrameSystem());
    }

    /// <summary>The loop of this process (one at a time).</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>Caps catch-up after a slow frame, so a hitch does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Longest frame the clock accepts, in seconds.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void AddPump(IFramePump pump)
    {
        if (!pumps.Contains(pump))
        {
            pumps.Add(pump);
        }
    }

    public void RemovePump(IFramePump pump) => pumps.Remove(pump);

    public void AddSystem(IFrameSystem system)
    {
        if (systems.Contains(system))
        {
            return;
        }
        int i = 0;
        while (i < systems.Count && systems[i].Order <= system.Order)
        {
            i++;
        }
        systems.Insert(i, system);
    }

    public T? FindSystem<T>() where T : class, IFrameSystem => systems.OfType<T>().FirstOrDefault();

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        float dt = float.IsFinite(unscaledDelta) ? Math.Clamp(unscaledDelta, 0f, MaxFrameDelta) : 0f;
        Clock.UnscaledDeltaTime = dt;
        Clock.FrameDelta = dt * Clock.TimeScale;
        Clock.RealTimeSinceStartup += dt;
        Clock.UnscaledTime += dt;
        Clock.FrameTime += Clock.FrameDelta;
        Clock.FrameCount++;
        Runtime.InFrame = true;
        try
        {
            // 1
            for (int i = 0; i < pumps.Count; i++)
            {
                try
                {
                    pumps[i].BeforeFrame();
                }
                catch (Exception e)
                {
                    Failed(pumps[i], e);
                }
            }

            // 2
            Scenes.AdvancePendingLoad();

            // 3
            Runtime.RunFirstFrames();

            // 4
            accumulator += Clock.FrameDelta;
            int steps = 0;
            while (accumulator >= Clock.FIXED_STEP - 1e-6f && steps < MaxFixedStepsPerFrame)
            {
                accumulator -= Clock.FIXED_STEP;
                steps++;
                RunFixedStep();
            }
            if (steps == MaxFixedStepsPerFrame && accumulator > Clock.FIXED_STEP)
            {
                accumulator = 0f;
            }
            // Moving bodies are drawn this far from their previous step pose towards the last one.
            Transform.SetDrawnFraction(accumulator / Clock.FIXED_STEP);

            // 5
            int s = 0;
            for (; s < systems.Count && systems[s].Order < 0; s++)
            {
                RunSystem(systems[s]);
            }
            Runtime.RunFrame();
            Runtime.RunRoutines();
            for (; s < systems.Count; s++)
            {
                RunSystem(systems[s]);
            }
            Runtime.RunAfterFrame();

            // 6
            if (Renderer != null)
            {
                try
                {
                    Renderer.Render();
                }
                catch (Exception e)
                {
                    Failed(Renderer, e);
                }
            }

            // 7
            Runtime.RunDestroyQueue();
        }
        finally
        {
            Runtime.InFrame = false;
        }
        Scenes.ApplyPendingNow();
        for (int i = 0; i < pumps.Count; i++)
        {
            try
            {
                pumps[i].AfterFrame();
            }
            catch (Exception e)
            {
                Failed(pumps[i], e);
            }
        }
    }

    private static void RunSystem(IFrameSystem system)
    {
        try
        {
            system.Frame();
        }
        catch (Exception e)
        {
            Failed(system, e);
        }
    }

    private static void RunFixedStep()
    {
        Clock.FixedTime += Clock.FIXED_STEP;
        Clock.InFixedStep = true;
        try
        {
            Runtime.RunFixedStep();
            StepSystems(Scenes.Active);
            StepSystems(Scenes.Persistent);
        }
        finally
        {
            Clock.InFixedStep = false;
        }
    }

    private static void StepSystems(Scene scene)
    {
        IReadOnlyList<ISceneSystem> list = scene.Systems;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].FixedStep(Clock.FIXED_STEP);
            }
            catch (Exception e)
            {
                Log.Error($"Scene system {list[i].GetType().Name} failed in a fixed step: {e}");
            }
        }
    }

    // Plain try/catch at each call site: wrapping calls in delegates would allocate every frame.
    private static void Failed(object who, Exception e) => Log.Error($"{who.GetType().Name} failed: {e}");
}
