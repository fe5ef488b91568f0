namespace Canopy.Engine;

/// <summary>
/// The clock every component reads. Only the engine loop advances it; inside a physics step
/// <see cref="deltaTime"/> is the step length.
/// </summary>
public static class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;
    internal static double timeAsDouble;
    internal static double unscaledTimeAsDouble;
    internal static double fixedTimeAsDouble;
    internal static float frameDelta;
    internal static bool inPhysicsStep;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float time => inPhysicsStep ? (float)fixedTimeAsDouble : (float)timeAsDouble;
    public static double timeExact => inPhysicsStep ? fixedTimeAsDouble : timeAsDouble;
    public static float deltaTime => inPhysicsStep ? fixedDeltaTime : frameDelta;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeExact => unscaledTimeAsDouble;
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float fixedTime => (float)fixedTimeAsDouble;
    /// <summary>Physics time in double precision: where the last physics step ended, also outside the steps.</summary>
    public static double fixedTimeExact => fixedTimeAsDouble;
    public static float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep => inPhysicsStep;

    /// <summary>Scale of game time; 0 pauses physics, scaled waits and scaled tweens.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        timeAsDouble = unscaledTimeAsDouble = fixedTimeAsDouble = 0;
        frameDelta = 0f;
        unscaledDeltaTime = 0f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        frameCount = 0;
        inPhysicsStep = false;
    }
}
