/*
 * Drives components through create, enable, start, disable and destroy, and keeps the lists of
 * behaviours due for frame, physics and input callbacks. Activating a scene or subtree takes a
 * snapshot of its active objects, then creates and enables their components. A newly enabled
 * behaviour with work to do waits in a queue until RunPendingStarts calls OnStart and puts it on
 * the lists. Destruction requested in a running scene waits for RunDeferredDestroys. The flags
 * created, enableCalled and started record how far a behaviour has come; they change before the
 * matching callback, so a callback that re-enters this code does not repeat a step.
 */
using System.Runtime.CompilerServices;

namespace Canopy.Engine;

/// <summary>
/// Creation, enabling, starting and destruction of components. Every callback is guarded: an
/// exception in game code is logged with its context and the engine carries on.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// Schedule and RunPendingStarts add a behaviour to these three lists only once it is enabled
    /// and started, and only for the callbacks it has.
    /// </summary>
    internal static readonly BehaviourList frameList = new(BehaviourList.Kind.Frame);
    internal static readonly BehaviourList physicsList = new(BehaviourList.Kind.Physics);
    internal static readonly BehaviourList inputList = new(BehaviourList.Kind.Input);
    private static readonly List<Behaviour> PendingStarts = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    /// <summary>
    /// A stack of lists, not one shared list: a callback during one activation can trigger another,
    /// and each level needs its own snapshot.
    /// </summary>
    private static readonly Stack<List<SceneObject>> ScratchLists = new();

    // --- activation ---------------------------------------------------------------------------

    internal static void ActivateScene(Scene scene)
    {
        // Must come before the activation, because activeInHierarchy is false for objects whose
        // scene is not running.
        scene.isRunning = true;
        var objects = Rent();
        for (int i = 0; i < scene.roots.Count; i++) CollectActive(scene.roots[i], objects);
        ActivateObjects(objects);
        Return(objects);
    }

    internal static void UnloadScene(Scene scene)
    {
        // Destroying a root takes it out of scene.roots, so the loop needs a copy.
        var roots = scene.roots.ToArray();
        foreach (var root in roots)
            if (!root.destroyed) DestroyNow(root);
        // Cleared last: while the scene still counts as running, DestroyObject sees its objects as
        // active and runs OnDisable before OnDestroy.
        scene.isRunning = false;
    }

    /// <summary>Called after anything that may change whether a subtree is active.</summary>
    internal static void HierarchyActivityChanged(SceneObject obj, bool wasActive)
    {
        // SetParent and MoveToScene rely on this bump; without it StillActive could trust a walk
        // made before the move.
        SceneObject.activityVersion++;
        bool now = obj.activeInHierarchy;
        // An object switched on under an inactive parent is inactive before and after, so nothing
        // runs until the parent is switched on.
        if (now == wasActive) return;
        var objects = Rent();
        if (now)
        {
            CollectActive(obj, objects);
            ActivateObjects(objects);
        }
        else
        {
            // The subtree is already inactive; walk what was active (activeSelf) before.
            CollectActiveSelf(obj, objects);
            for (int i = 0; i < objects.Count; i++) DeactivateObject(objects[i]);
        }
        Return(objects);
    }

    internal static void ComponentAddedToActive(Component c)
    {
        CreateComponent(c);
        // OnCreate may have changed the enabled state, so it is evaluated afresh here.
        if (c is Behaviour b) RefreshEnabled(b);
    }

    private static void ActivateObjects(List<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var comps = o.components;
            bool walked = false;
            int seen = 0;
            // Count is read on each pass, so components added by a callback are reached too; those
            // already created and enabled fall through without a second callback.
            for (int j = 0; j < comps.Count; j++)
            {
                // A callback may have switched the object off or destroyed it in the meantime.
                if (!StillActive(o, ref walked, ref seen)) break;
                var c = comps[j];
                if (c.destroyed) continue;
                if (!c.created) CreateComponent(c);
                if (c.isBehaviour && StillActive(o, ref walked, ref seen)) EnableActive(Unsafe.As<Behaviour>(c));
            }
        }
    }

    /// <summary>
    /// <see cref="SceneObject.activeInHierarchy"/>, walking the parents again only when something was
    /// switched on or off or moved since the last walk for this object.
    /// </summary>
    private static bool StillActive(SceneObject o, ref bool walked, ref int seen)
    {
        // Destroying an object or ending a scene's run does not move activityVersion, so both are
        // tested before the cached answer is used.
        if (o.destroyed || o.scene is not { isRunning: true }) return false;
        int version = SceneObject.activityVersion;
        // With five components and no activity change, the parents are walked once. If the second
        // one's OnEnable switches any object on or off, the version moves and the next check walks
        // again.
        if (walked && seen == version) return true;
        if (!o.activeInHierarchy) return false;
        walked = true;
        seen = version;
        return true;
    }

    /// <summary>
    /// <see cref="RefreshEnabled"/> for a created behaviour whose object is known to be active: the
    /// same steps, without walking the parents again unless a callback ran in between.
    /// </summary>
    private static void EnableActive(Behaviour b)
    {
        if (b.destroyed || !b.isAttached) return;
        if (!b.enabledField)
        {
            if (b.enableCalled) DisableBehaviour(b);
            return;
        }
        if (b.enableCalled) return;
        if (!b.created)
        {
            RefreshEnabled(b);
            return;
        }
        // Set before OnEnable, so that a nested refresh does not call it twice and switching off
        // inside it is seen as a real disable.
        b.enableCalled = true;
        if (b.callbacks.enable) Guard(b, static x => x.OnEnable());
        if (!b.enableCalled) return;   // OnEnable switched it off again
        Schedule(b);
    }

    private static void CreateComponent(Component c)
    {
        if (c.created) return;
        // Set before the callback and kept even if OnCreate throws, so creation is attempted once.
        c.created = true;
        if (c is Behaviour b)
        {
            if (b.callbacks.create) Guard(b, static x => x.OnCreate());
        }
        else c.EngineCreate();
    }

    private static void DeactivateObject(SceneObject o)
    {
        var comps = o.components;
        for (int j = 0; j < comps.Count; j++)
        {
            if (comps[j].isBehaviour)
            {
                var b = Unsafe.As<Behaviour>(comps[j]);
                if (b.enableCalled) DisableBehaviour(b);
                // DisableBehaviour leaves routines running, so switching the object off stops them
                // here, including those of a behaviour that was already disabled.
                if (b.routineCount > 0) RoutineScheduler.StopAll(b);
            }
        }
    }

    /// <summary>Brings the behaviour's enable state in line with enabled and activeInHierarchy.</summary>
    internal static void RefreshEnabled(Behaviour b)
    {
        if (b.destroyed || !b.isAttached) return;
        bool shouldRun = b.enabledField && b.sceneObject.activeInHierarchy;
        if (shouldRun && !b.enableCalled)
        {
            if (!b.created) CreateComponent(b);
            // OnCreate may have disabled or destroyed the behaviour or switched its object off;
            // OnEnable must not follow then.
            if (!b.enabledField || !b.sceneObject.activeInHierarchy || b.destroyed) return;
            b.enableCalled = true;
            if (b.callbacks.enable) Guard(b, static x => x.OnEnable());
            if (!b.enableCalled) return;   // OnEnable switched it off again
            Schedule(b);
        }
        else if (!shouldRun && b.enableCalled) DisableBehaviour(b);
    }

    private static void Schedule(Behaviour b)
    {
        var m = b.callbacks;
        // A behaviour not yet started is queued instead of listed, so no input, frame or physics
        // callback comes before OnStart. With none of the four callbacks there is nothing to wait
        // for, and it counts as started at once.
        if (!b.started)
        {
            if (m.start || m.input || m.frame || m.physics)
            {
                // Enabled, disabled and enabled again before the next pass, a behaviour still has
                // one queue entry and gets one OnStart.
                if (!b.startQueued) { b.startQueued = true; PendingStarts.Add(b); }
            }
            else b.started = true;
            return;
        }
        if (m.input) inputList.Add(b);
        if (m.frame) frameList.Add(b);
        if (m.physics) physicsList.Add(b);
    }

    private static void DisableBehaviour(Behaviour b)
    {
        // A waiting entry in PendingStarts is left in place; RunPendingStarts skips it if the
        // behaviour is still disabled by then.
        b.enableCalled = false;
        inputList.Remove(b);
        frameList.Remove(b);
        physicsList.Remove(b);
        if (b.callbacks.disable) Guard(b, static x => x.OnDisable());
    }

    /// <summary>Runs OnStart for every behaviour enabled since the last frame.</summary>
    internal static void RunPendingStarts()
    {
        // Starts may enable further behaviours; those join this same pass.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            // Cleared before the skip below, so a behaviour that is disabled now can be queued
            // again when it is next enabled.
            b.startQueued = false;
            if (!b.enableCalled || b.started || b.destroyed) continue;
            b.started = true;
            if (b.callbacks.start) Guard(b, static x => x.OnStart());
            // OnStart may have disabled or destroyed the behaviour, which must then stay off the
            // lists.
            if (b.enableCalled && !b.destroyed)
            {
                if (b.callbacks.input) inputList.Add(b);
                if (b.callbacks.frame) frameList.Add(b);
                if (b.callbacks.physics) physicsList.Add(b);
            }
        }
        PendingStarts.Clear();
    }

    // --- destruction ----------------------------------------------------------------------------

    internal static void RequestDestroy(EngineObject? obj)
    {
        // The pending flag keeps a second request for the same object from queuing it twice.
        if (obj == null || obj.destroyed || obj.destroyPending) return;
        var owner = obj switch
        {
            SceneObject so => so,
            Component { isAttached: true } c => c.sceneObject,
            _ => null,
        };
        if (obj is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own: destroy the object '{obj.name}' instead.");
            return;
        }
        // Templates, unattached components and objects of a scene that is not running are
        // destroyed at once.
        if (owner == null || owner.scene is not { isRunning: true })
        {
            DestroyNow(obj);
            return;
        }
        obj.destroyPending = true;
        DestroyQueue.Add(obj);
    }

    internal static void RunDeferredDestroys()
    {
        // Indexing lets requests made by OnDestroy join this pass, where a foreach would throw. If
        // a parent and its child are both queued, the parent takes the child along and DestroyNow
        // ignores the child's entry.
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Transform t: DestroyObject(t.sceneObject); break;
            case Component c: DestroyComponent(c); break;
            default: obj.destroyed = true; break;
        }
    }

    private static void DestroyObject(SceneObject so)
    {
        var objects = Rent();
        CollectAll(so, objects);
        // The whole subtree is disabled before the first OnDestroy runs, and both steps come
        // before unlinking, so callbacks still find the hierarchy in place.
        if (so.activeInHierarchy)
            for (int i = 0; i < objects.Count; i++) DeactivateObject(objects[i]);
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int j = 0; j < comps.Count; j++) FinishComponent(comps[j]);
        }
        // Only the top object is unlinked; links inside the subtree stay as they are.
        if (so.transform.parent != null) so.transform.parent.children.Remove(so.transform);
        else so.DetachFromRootList();
        for (int i = 0; i < objects.Count; i++)
        {
            objects[i].destroyed = true;
            objects[i].destroyPending = false;
        }
        Return(objects);
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b && b.enableCalled) DisableBehaviour(b);
        FinishComponent(c);
        // Removed last, so the component is still in its object's list while OnDisable and
        // OnDestroy run.
        if (c.isAttached) c.sceneObject.RemoveComponent(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.routineCount > 0) RoutineScheduler.StopAll(b);
            DelayedCalls.Cancel(b, null);
            // A behaviour that never got OnCreate, such as one on an object that was never active,
            // gets no OnDestroy either.
            if (b.created && b.callbacks.destroy) Guard(b, static x => x.OnDestroy());
            // The behaviour is not yet marked destroyed during OnDestroy, so switching its object
            // off and on there can schedule it again; removing it afterwards undoes that.
            inputList.Remove(b);
            frameList.Remove(b);
            physicsList.Remove(b);
        }
        else if (c.created) c.EngineDestroy();
        c.destroyed = true;
        c.destroyPending = false;
    }

    // --- quitting -------------------------------------------------------------------------------

    internal static void Quit()
    {
        Application.isQuitting = true;
        foreach (var scene in SceneManager.RunningScenes())
            SceneManager.Visit(scene, false, static o =>
            {
                var comps = o.components;
                for (int j = 0; j < comps.Count; j++)
                    if (comps[j] is Behaviour { created: true } b && b.callbacks.quit && o.activeInHierarchy)
                        Guard(b, static x => x.OnQuit());
            });
        Application.RaiseQuitting();
    }

    // --- helpers --------------------------------------------------------------------------------

    internal static void Guard(Behaviour b, Action<Behaviour> call)
    {
        // Returns normally after an exception, so callers carry on as if the callback had
        // finished. Passing the behaviour as an argument lets the lambdas be static and capture
        // nothing.
        try { call(b); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in {b.GetType().Name} on '{b.name}': {e.Message}\n{e.StackTrace}", b); }
    }

    private static void CollectActive(SceneObject o, List<SceneObject> into)
    {
        // An inactive object cuts off its whole subtree: with A on, B off below it and C on below
        // B, only A is collected. Parents come before their children.
        if (!o.activeSelf || o.destroyed) return;
        into.Add(o);
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) CollectActive(ch[i].sceneObject, into);
    }

    // The root has just been switched off itself, so only its descendants are filtered by activeSelf.
    private static void CollectActiveSelf(SceneObject root, List<SceneObject> into)
    {
        into.Add(root);
        var ch = root.transform.children;
        for (int i = 0; i < ch.Count; i++) CollectActive(ch[i].sceneObject, into);
    }

    private static void CollectAll(SceneObject o, List<SceneObject> into)
    {
        // Ignores activeSelf, since inactive descendants must be destroyed as well.
        into.Add(o);
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) CollectAll(ch[i].sceneObject, into);
    }

    private static List<SceneObject> Rent() => ScratchLists.Count > 0 ? ScratchLists.Pop() : new List<SceneObject>(32);

    private static void Return(List<SceneObject> list)
    {
        // Emptied before pooling, so the pool keeps no references to scene objects and Rent hands
        // out an empty list.
        list.Clear();
        ScratchLists.Push(list);
    }

    /// <summary>
    /// Drops all entries without running callbacks or touching the flags on the behaviours and
    /// objects they held.
    /// </summary>
    internal static void Reset()
    {
        inputList.Clear();
        frameList.Clear();
        physicsList.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
    }
}
