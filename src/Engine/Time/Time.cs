/*
 * Keeps the engine's clocks in static state that BeginFrame advances once per call: real time by
 * the whole delta, unscaled time by a capped delta, and scaled time by that capped delta times
 * timeScale. EnterFixedStep and ExitFixedStep bracket a fixed step, and between them deltaTime,
 * unscaledDeltaTime and time answer from the fixed clock. Reset puts the clocks and settings back
 * to their starting values.
 */
namespace Engine;

/// <summary>
/// Frame time. Scaled values stop at timeScale 0; unscaled and real values go on. Inside a fixed
/// step deltaTime reads the fixed delta.
/// </summary>
public static class Time
{
    private static float s_timeScale = 1f;
    private static float s_delta;
    private static float s_unscaledDelta;

    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : s_delta;
    public static float unscaledDeltaTime => inFixedTimeStep ? fixedUnscaledDeltaTime : s_unscaledDelta;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>
    /// One fixed step expressed in unscaled seconds: at timeScale 0.5 a 0.02 step covers 0.04. A
    /// scale of 0 returns the plain delta, avoiding a division by zero.
    /// </summary>
    public static float fixedUnscaledDeltaTime => s_timeScale > 0f ? fixedDeltaTime / s_timeScale : fixedDeltaTime;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static float smoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed-step clock.</summary>
    public static float time => inFixedTimeStep ? fixedTime : s_time;
    public static float timeSinceLevelLoad => s_time - s_levelLoadTime;
    public static float unscaledTime { get; private set; }
    public static float fixedTime { get; private set; }
    public static double timeAsDouble => s_time;

    /// <summary>Real seconds since start-up (the host's clock; simulated in the headless host).</summary>
    public static float realtimeSinceStartup => (float)s_realtime;
    public static double realtimeSinceStartupAsDouble => s_realtime;

    public static int frameCount { get; private set; }
    public static bool inFixedTimeStep { get; private set; }

    private static float s_time;
    private static float s_levelLoadTime;
    private static double s_realtime;

    internal static void BeginFrame(float realDelta)
    {
        // A NaN would stay in each running sum from here on, and a negative delta would turn the
        // clocks back.
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        s_realtime += realDelta;
        // The cap comes after the real clock has advanced, so a 2 second stall adds 2 to real time
        // but a third of a second to unscaledTime by default.
        s_unscaledDelta = MathF.Min(realDelta, maximumDeltaTime);
        s_delta = s_unscaledDelta * s_timeScale;
        s_time += s_delta;
        unscaledTime += s_unscaledDelta;
        // Moves a fifth of the way to the new delta: 0.02 followed by 0.03 gives 0.022. A value of
        // 0 is replaced outright.
        smoothDeltaTime = smoothDeltaTime <= 0f ? s_delta : smoothDeltaTime + (s_delta - smoothDeltaTime) * 0.2f;
        FrameBudget.NoteFrame(s_unscaledDelta);
        frameCount++;
    }

    internal static void EnterFixedStep()
    {
        // The clock moves first, so code inside the step reads the time at the step's end.
        fixedTime += fixedDeltaTime;
        inFixedTimeStep = true;
    }

    internal static void ExitFixedStep() => inFixedTimeStep = false;

    internal static void MarkLevelLoaded() => s_levelLoadTime = s_time;

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_delta = s_unscaledDelta = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        smoothDeltaTime = 0f;
        FrameBudget.Reset();
        s_time = 0f;
        s_levelLoadTime = 0f;
        unscaledTime = 0f;
        fixedTime = 0f;
        s_realtime = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
