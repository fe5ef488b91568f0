namespace Canopy.Engine;

/// <summary>
/// The one place where the order of a frame is written down:
///   poll input → pending starts → OnInput → physics steps (fixed 0.02 s, delta capped) each with
///   OnPhysicsStep, trigger contacts and routines waiting for the step → OnFrame →
///   routines and delayed calls → scene loading → deferred destruction → store flush.
/// Render and audio are the host's, after Tick returns.
/// </summary>
public static class EngineLoop
{
    private static readonly List<IEngineSubsystem> Subsystems = new();
    private static double _accumulator;

    /// <summary>Physics steps run in the last frame (useful to the host and to tests).</summary>
    public static int lastPhysicsSteps { get; private set; }

    public static void Register(IEngineSubsystem system)
    {
        if (!Subsystems.Contains(system)) Subsystems.Add(system);
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    public static void Tick(float deltaSeconds)
    {
        if (deltaSeconds < 0f || float.IsNaN(deltaSeconds)) deltaSeconds = 0f;
        GameTime.frameCount++;
        GameTime.unscaledDeltaTime = deltaSeconds;
        GameTime.unscaledTimeAsDouble += deltaSeconds;
        // A stall must not snowball: the scaled frame and its physics catch-up are capped.
        float capped = MathF.Min(deltaSeconds, GameTime.maximumDeltaTime);
        float scaled = capped * GameTime.timeScale;
        GameTime.frameDelta = scaled;

        Input.BeginFrame();
        for (int i = 0; i < Subsystems.Count; i++) Subsystems[i].AfterInput();

        Lifecycle.RunPendingStarts();
        // Moves are made from this frame's input before its physics steps, so they show this frame.
        RunCallbacks(Lifecycle.inputList);

        RunPhysicsSteps(scaled);

        GameTime.timeAsDouble += scaled;
        RunCallbacks(Lifecycle.frameList);

        RoutineScheduler.ResumeFrameWaiters();
        DelayedCalls.RunDue();
        SceneManager.Update();

        Lifecycle.RunDeferredDestroys();
        for (int i = 0; i < Subsystems.Count; i++) Subsystems[i].EndOfFrame();
        KeyValueStore.Flush();
    }

    private static void RunPhysicsSteps(float scaled)
    {
        float step = GameTime.fixedDeltaTime;
        _accumulator += scaled;
        int steps = 0;
        // Physics time trails frame time by less than one step, like the accumulator it follows.
        while (_accumulator >= step - 1e-7)
        {
            _accumulator -= step;
            steps++;
            GameTime.fixedTimeAsDouble += step;
            GameTime.inPhysicsStep = true;
            try
            {
                var items = Lifecycle.physicsList.BeginWalk(out int n);
                for (int i = 0; i < n; i++)
                {
                    var b = items[i];
                    if (b == null || !b.enableCalled) continue;
                    try { b.OnPhysicsStep(); }
                    catch (Exception e) { Report(b, e); }
                }
                Lifecycle.physicsList.EndWalk();
                for (int i = 0; i < Subsystems.Count; i++) Subsystems[i].AfterPhysicsStep();
                RoutineScheduler.ResumePhysicsWaiters();
            }
            finally { GameTime.inPhysicsStep = false; }
        }
        if (_accumulator < 0) _accumulator = 0;
        lastPhysicsSteps = steps;
    }

    // OnInput or OnFrame, by the list: one walk for both, with direct calls (this runs for every behaviour every frame).
    private static void RunCallbacks(BehaviourList list)
    {
        bool input = list == Lifecycle.inputList;
        var items = list.BeginWalk(out int n);
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b == null || !b.enableCalled) continue;
            try
            {
                if (input) b.OnInput();
                else b.OnFrame();
            }
            catch (Exception e) { Report(b, e); }
        }
        list.EndWalk();
    }

    private static void Report(Behaviour b, Exception e)
        => Log.Error($"{e.GetType().Name} in {b.GetType().Name} on '{b.name}': {e.Message}\n{e.StackTrace}", b);

    /// <summary>Runs OnQuit everywhere and writes the store; the host calls this once when it stops.</summary>
    public static void Quit()
    {
        Lifecycle.Quit();
        KeyValueStore.Save();   // unlike the per-frame flush, quitting always retries a failed save
    }

    internal static void ResetState()
    {
        _accumulator = 0;
        lastPhysicsSteps = 0;
        for (int i = 0; i < Subsystems.Count; i++) Subsystems[i].Reset();
    }
}
