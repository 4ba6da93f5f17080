namespace Kiln.Timing;

/// <summary>Frame time of the running engine. Hosts feed it; game code only reads it.</summary>
public static class Time
{
    private static double s_time;
    private static double s_unscaledTime;
    private static double s_fixedTime;
    private static float s_frameDelta;
    private static bool s_inFixedStep;

    /// <summary>Seconds the current frame stands for (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => s_inFixedStep ? fixedDeltaTime : s_frameDelta;

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time: every frame's deltaTime so far, this frame's included (the fixed time inside FixedUpdate).</summary>
    public static float time => s_inFixedStep ? (float)s_fixedTime : (float)s_time;

    /// <summary>Game time in double precision, for long waits.</summary>
    public static double timeAsDouble => s_time;

    public static float unscaledTime => (float)s_unscaledTime;

    public static float fixedTime => (float)s_fixedTime;

    /// <summary>Length of a physics step in seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game accepts (seconds); longer frames are cut to it so physics cannot spiral.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale { get; set; } = 1f;

    /// <summary>Frames begun since the engine started (1 during the first frame).</summary>
    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep => s_inFixedStep;

    internal static void Reset()
    {
        s_time = s_unscaledTime = s_fixedTime = 0;
        s_frameDelta = 0;
        unscaledDeltaTime = 0;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        timeScale = 1f;
        frameCount = 0;
        s_inFixedStep = false;
    }

    internal static void BeginFrame(float realDelta)
    {
        frameCount++;
        float clamped = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, maximumDeltaTime) : 0f;
        unscaledDeltaTime = clamped;
        s_unscaledTime += clamped;
        s_frameDelta = clamped * timeScale;
        s_time += s_frameDelta;
    }

    internal static void BeginFixedStep()
    {
        s_inFixedStep = true;
        s_fixedTime += fixedDeltaTime;
    }

    internal static void EndFixedStep() => s_inFixedStep = false;
}
