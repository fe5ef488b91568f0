namespace Canopy.Engine;

/// <summary>
/// A host with a manual clock: the App's headless mode and every test run the engine through it.
/// <see cref="Reset"/> forgets everything the engine owns so that each run starts fresh.
/// </summary>
public static class EngineHost
{
    public const float DefaultFrame = 1f / 60f;

    /// <summary>Fresh engine: empty running scene, clock at zero, no input, in-memory store, fixed seed.</summary>
    public static void Reset(int seed = 12345)
    {
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        DelayedCalls.Reset();
        SceneManager.Reset();
        GameTime.Reset();
        Input.Reset();
        Application.Reset();
        ShaderGlobals.Reset();
        KeyValueStore.UseMemory();
        GameRandom.InitState(seed);
        EngineLoop.ResetState();
    }

    public static void Step(float deltaSeconds = DefaultFrame) => EngineLoop.Tick(deltaSeconds);

    public static void RunFrames(int frames, float deltaSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Tick(deltaSeconds);
    }

    /// <summary>Runs whole frames until at least the given seconds of real time have passed.</summary>
    public static void RunSeconds(float seconds, float deltaSeconds = DefaultFrame)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f);
        RunFrames(frames, deltaSeconds);
    }

    /// <summary>Steps frames until the condition holds or the limit passes; returns whether it held.</summary>
    public static bool RunUntil(Func<bool> condition, float maxSeconds, float deltaSeconds = DefaultFrame)
    {
        double end = GameTime.unscaledTimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (GameTime.unscaledTimeAsDouble >= end) return false;
            EngineLoop.Tick(deltaSeconds);
        }
        return true;
    }
}
