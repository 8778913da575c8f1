/*
 * Keeps the registered systems and runs them phase by phase, interleaved with scene changes,
 * behaviour updates, routines and invokes. Step calls RunFrame and then EndFrame, while a drawing
 * host calls the two itself. Both go through RunPhase, which calls one phase on the systems in
 * ascending Order. The shared state is the system list, its sorted array and the fixed-step time
 * left over from earlier frames; ResetSystems clears all three.
 */
namespace Engine;

/// <summary>
/// One frame of the engine: RunFrame advances time and runs every phase up to LateUpdate; the host
/// then draws and calls EndFrame, which runs end-of-frame routines and deferred destroys.
/// </summary>
public static class EngineLoop
{
    private static readonly List<EngineSystem> s_systems = new();
    /// <summary>
    /// Sorted copy of s_systems, replaced whole rather than edited, so a phase already looping over
    /// the old array is undisturbed when a system comes or goes.
    /// </summary>
    private static EngineSystem[] s_ordered = Array.Empty<EngineSystem>();
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private static float s_fixedAccumulator;
    private static readonly int s_traceFixed = FrameTrace.Section("fixed steps"), s_traceRoutines = FrameTrace.Section("routines and invokes"),
        s_traceStarts = FrameTrace.Section("starts"), s_tracePending = FrameTrace.Section("scene changes and next-frame calls"),
        s_traceEnd = FrameTrace.Section("end of frame"), s_traceUpdates = FrameTrace.Section("updates"),
        s_traceLateUpdates = FrameTrace.Section("late updates"), s_traceUpkeep = FrameTrace.Section("warm pools and delayed destroys");

    /// <summary>Fixed steps run in the last frame.</summary>
    public static int LastFixedSteps { get; private set; }

    /// <summary>How far (0..1) this frame lies between the last fixed step and the next one.</summary>
    public static float FixedStepFraction { get; private set; }

    public static T AddSystem<T>(T system) where T : EngineSystem
    {
        s_systems.Add(system);
        // OrderBy is stable, so systems of equal Order run as added. ScriptedInput (-1001) comes
        // before InputSystem (-1000) even though it is added second.
        s_ordered = s_systems.OrderBy(s => s.Order).ToArray();
        return system;
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in s_systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, created on first use.</summary>
    public static T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public static void RemoveSystem(EngineSystem system)
    {
        // A system that is not listed gets no Shutdown; a listed one has already left both
        // collections when its Shutdown runs.
        if (!s_systems.Remove(system)) return;
        s_ordered = s_systems.OrderBy(s => s.Order).ToArray();
        system.Shutdown();
    }

    internal static void ResetSystems()
    {
        // Loops over a copy so that a Shutdown may add or remove systems, and logs exceptions so
        // that one failure does not keep the others from shutting down.
        foreach (var s in s_systems.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Exception(e); }
        }
        s_systems.Clear();
        s_ordered = Array.Empty<EngineSystem>();
        s_fixedAccumulator = 0f;
    }

    public static void RunFrame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        long traced = FrameTrace.Begin();
        SceneManager.ProcessPending();
        EngineRuntime.RunNextFrameCalls();
        FrameTrace.End(s_tracePending, traced);

        // A system added after this point waits for the next RunFrame, but EndFrame reads
        // s_ordered afresh and already runs its End phase.
        var systems = s_ordered;
        RunPhase(systems, Phase.Early);

        // Fixed steps consume scaled time, so a time scale of 0 stops physics.
        s_fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float fd = Time.fixedDeltaTime;
        traced = FrameTrace.Begin();
        // With 0.05 s accumulated and a step of 0.02, two steps run and 0.01 remains, giving a
        // fraction of 0.5. The tolerance admits a step that rounding left just short, and a step
        // length of 0 would loop forever without the second test.
        while (s_fixedAccumulator >= fd - 1e-6f && fd > 0f)
        {
            s_fixedAccumulator -= fd;
            steps++;
            Time.EnterFixedStep();
            try
            {
                EngineRuntime.FlushStarts();
                EngineRuntime.FixedUpdates.RunUpdate();
                Routines.RunFixedStep();
                RunPhase(systems, Phase.Fixed);
            }
            finally { Time.ExitFixedStep(); }
        }
        FrameTrace.End(s_traceFixed, traced);
        // The tolerance can leave a tiny negative rest, which would make the fraction negative.
        if (s_fixedAccumulator < 0f) s_fixedAccumulator = 0f;
        LastFixedSteps = steps;
        FixedStepFraction = fd > 0f ? MathF.Min(1f, s_fixedAccumulator / fd) : 1f;
        RunPhase(systems, Phase.AfterFixed);

        traced = FrameTrace.Begin();
        MainThread.Pump();
        EngineRuntime.FlushStarts();
        FrameTrace.End(s_traceStarts, traced);
        traced = FrameTrace.Begin();
        EngineRuntime.Updates.RunUpdate();
        FrameTrace.End(s_traceUpdates, traced);
        traced = FrameTrace.Begin();
        Routines.RunFrame();
        Invokes.RunFrame();
        FrameTrace.End(s_traceRoutines, traced);
        traced = FrameTrace.Begin();
        Template.WarmStep();
        EngineRuntime.PromoteDelayedDestroys();
        FrameTrace.End(s_traceUpkeep, traced);
        RunPhase(systems, Phase.Update);

        RunPhase(systems, Phase.Animate);
        traced = FrameTrace.Begin();
        // Flushed again so that starts queued since the updates began run before the late updates.
        EngineRuntime.FlushStarts();
        FrameTrace.End(s_traceStarts, traced);
        traced = FrameTrace.Begin();
        EngineRuntime.LateUpdates.RunUpdate();
        FrameTrace.End(s_traceLateUpdates, traced);
        RunPhase(systems, Phase.Late);
    }

    public static void EndFrame()
    {
        long traced = FrameTrace.Begin();
        Routines.RunEndOfFrame();
        RunPhase(s_ordered, Phase.End);
        // Comes last, so end-of-frame routines and systems run before the queued destroys are
        // carried out.
        EngineRuntime.ProcessDestroyQueue();
        FrameTrace.End(s_traceEnd, traced);
    }

    /// <summary>A whole frame for hosts that draw nothing.</summary>
    public static void Step(float realDelta)
    {
        RunFrame(realDelta);
        EndFrame();
    }

    private enum Phase { Early, Fixed, AfterFixed, Update, Animate, Late, End }

    private static void RunPhase(EngineSystem[] systems, Phase phase)
    {
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            long traced = FrameTrace.Begin();
            try
            {
                switch (phase)
                {
                    case Phase.Early: s.EarlyUpdate(); break;
                    case Phase.Fixed: s.FixedStep(); break;
                    case Phase.AfterFixed: s.AfterFixedSteps(); break;
                    case Phase.Update: s.Update(); break;
                    case Phase.Animate: s.Animate(); break;
                    case Phase.Late: s.LateUpdate(); break;
                    case Phase.End: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
            // A zero stamp skips the section lookup, and with it the building of a name.
            if (traced != 0) FrameTrace.End(SystemSection(s, phase), traced);
        }
    }

    private static readonly Dictionary<(Type, Phase), int> s_systemSections = new();

    /// <summary>
    /// Builds the name and registers the section once per system type and phase, then answers from
    /// the dictionary.
    /// </summary>
    private static int SystemSection(EngineSystem s, Phase phase)
    {
        if (!s_systemSections.TryGetValue((s.GetType(), phase), out int id))
            s_systemSections[(s.GetType(), phase)] = id = FrameTrace.Section($"{s.GetType().Name}.{phase}");
        return id;
    }
}
