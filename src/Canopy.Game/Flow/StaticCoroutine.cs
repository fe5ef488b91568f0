using System.Collections;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Runs timed routines for code that has no component of its own. The runner lives on a scene object
/// "StaticCoroutine" made when first needed; it removes itself when the first routine it runs ends,
/// taking every other routine still running on it along, and the next request makes a fresh one.
/// </summary>
public sealed class StaticCoroutine : Behaviour
{
    private static StaticCoroutine? mInstance;

    // What each run of Perform started, so that ending a run also ends the routine it was given.
    private readonly Dictionary<Routine, Routine> _started = new();

    private static StaticCoroutine instance
    {
        get
        {
            // A runner that cannot run routines any more (destroyed, switched off, or left behind in an
            // unloaded scene) is as good as none.
            if (!mInstance.IsAlive() || !mInstance!.isActiveAndEnabled)
            {
                mInstance = FindActiveRunner();
                if (mInstance == null)
                {
                    var host = new SceneObject("StaticCoroutine");
                    mInstance = host.AddComponent<StaticCoroutine>();
                }
            }
            return mInstance;
        }
    }

    protected override void OnCreate()
    {
        if (!mInstance.IsAlive()) mInstance = this;
    }

    protected override void OnQuit() => mInstance = null;

    /// <summary>Lets go of an earlier host's runner; the next request makes one in the fresh scene.</summary>
    internal static void ResetStatics() => mInstance = null;

    /// <summary>Starts the routine on the global runner; the handle ends it through <see cref="EndCoroutine"/>.</summary>
    public static Routine? DoCoroutine(IEnumerator routine)
    {
        var runner = instance;
        var slot = new StartedRoutine();
        var run = runner.StartRoutine(runner.Perform(routine, slot));
        if (run != null && slot.routine != null && !run.isDone) runner._started[run] = slot.routine;
        return run;
    }

    /// <summary>Ends a run started by <see cref="DoCoroutine"/>; a run that has already ended is ignored.</summary>
    public static void EndCoroutine(Routine? handle)
    {
        var runner = instance;
        if (handle == null) return;
        runner.StopRoutine(handle);
        if (runner._started.Remove(handle, out var started)) runner.StopRoutine(started);
    }

    private IEnumerator Perform(IEnumerator routine, StartedRoutine slot)
    {
        slot.routine = StartRoutine(routine);
        yield return slot.routine;
        Die();
    }

    private void Die()
    {
        mInstance = null;
        _started.Clear();
        // Switched off first: a request later in this same frame must not pick this dying runner.
        sceneObject.SetActive(false);
        Destroy(sceneObject);
    }

    private static StaticCoroutine? FindActiveRunner()
    {
        var all = SceneObject.FindObjectsOfType<StaticCoroutine>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].isActiveAndEnabled) return all[i];
        return null;
    }

    private sealed class StartedRoutine
    {
        public Routine? routine;
    }
}
