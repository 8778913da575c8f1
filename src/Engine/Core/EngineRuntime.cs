/*
 * Carries each component from creation to destruction and decides when its overridable steps run.
 * An added component is activated at once or held in a batch; Activate runs Awake, Enable runs
 * OnEnable and queues the first Start, and only after FlushStarts has run that Start does the
 * component join the step lists. Switching an object or behaviour off goes through Disable, which
 * takes it out of those lists again. Destroys wait in a queue, delayed ones in a timed list first,
 * until ProcessDestroyQueue hands them to DestroyNow. Component callbacks may re-enter nearly all
 * of this, so flags are set before a callback and checked again after it, and an exception from
 * one is logged without stopping the rest.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The one live world of the process: scenes, the lifecycle bookkeeping of every component and the
/// destroy queue. The frame loop drives it; tests start from a clean world with Reset.
/// </summary>
public static class EngineRuntime
{
    [Flags]
    private enum Steps { None = 0, Update = 1, Fixed = 2, Late = 4 }

    /// <summary>
    /// Concurrent because LearnSteps may fill it from a worker while the main thread registers
    /// components. Two threads may both work out one type, but they get the same answer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Steps> s_stepCache = new();

    // Room for a crowded City fight from the start (about 80 KiB): a list that doubles mid-game
    // copies itself, and the live list passed 4096 as a crowd came into view.
    internal static readonly StepList Updates = new(StepList.Kind.Update, 512);
    internal static readonly StepList FixedUpdates = new(StepList.Kind.Fixed, 1024);
    internal static readonly StepList LateUpdates = new(StepList.Kind.Late, 512);
    /// <summary>
    /// A component is listed from just before its Awake until it is destroyed, also while it is
    /// disabled or its object is inactive.
    /// </summary>
    internal static readonly StepList Live = new(StepList.Kind.Live, 8192);

    /// <summary>
    /// Enabled components whose Start has not run. Disabling one leaves its entry here, so
    /// FlushStarts checks the state again before calling Start.
    /// </summary>
    private static readonly List<Component> s_pendingStart = new();
    private static List<Component> s_batch = new();
    private static int s_batchDepth;
    private static Scene? s_buildingScene;
    private static Scene s_defaultScene = new("Untitled") { isLoaded = true };
    private static Scene s_dontDestroy = new("DontDestroyOnLoad") { isLoaded = true };

    // With room for a fight's frame of ended effects and bodies: a new peak mid-fight grows neither.
    private static List<EngineObject> s_destroyQueue = new(64);
    // The batch being destroyed, swapped with the queue so a frame's destroys copy nothing.
    private static List<EngineObject> s_destroying = new(64);
    /// <summary>
    /// Above zero while ProcessDestroyQueue walks a batch; a nested call reads it to leave the two
    /// swapped lists alone.
    /// </summary>
    private static int s_destroyDepth;
    /// <summary>
    /// The life is the instance's Template.LifeOf value when the release was queued; a different
    /// value at the due time cancels the release.
    /// </summary>
    private static readonly List<(GameObject go, float due, int life)> s_delayedReleases = new(64);
    private static readonly List<(EngineObject obj, float due)> s_delayedDestroys = new(64);
    private static readonly List<Action> s_nextFrame = new();

    public static Scene DontDestroyScene => s_dontDestroy;
    internal static Scene DefaultScene => s_defaultScene;

    /// <summary>Number of live components (awoken and not destroyed).</summary>
    public static int LiveComponentCount => Live.Count;

    internal static Scene SceneForNewObjects
    {
        get
        {
            // A scene under construction wins over the active one, so objects made by a builder
            // land in the scene being built.
            if (s_buildingScene is not null) return s_buildingScene;
            var active = SceneManager.GetActiveScene();
            if (active.isLoaded) return active;
            s_defaultScene = new Scene("Untitled") { isLoaded = true };
            return s_defaultScene;
        }
    }

    /// <summary>Wipes the world: every object, scene, system, timer and pending call. Registrations of scenes and templates stay.</summary>
    public static void Reset()
    {
        // Destroy what is alive so components unhook from static registries.
        s_batchDepth = 0;
        // Walks a copy, since OnDisable and OnDestroy run in here and may change the set of loaded
        // scenes.
        foreach (var scene in SceneManager.Loaded.ToArray()) DestroySceneObjects(scene);
        DestroySceneObjects(s_defaultScene);
        DestroySceneObjects(s_dontDestroy);
        EngineLoop.ResetSystems();
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        Live.Clear();
        s_pendingStart.Clear();
        s_batch = new List<Component>();
        // Zeroed a second time because the callbacks run by the destroys above can open batches of
        // their own.
        s_batchDepth = 0;
        s_buildingScene = null;
        s_destroyQueue.Clear();
        s_delayedDestroys.Clear();
        s_delayedReleases.Clear();
        Template.ResetWarming();
        s_nextFrame.Clear();
        SceneManager.Reset();
        Routines.Reset();
        Invokes.Reset();
        MainThread.Reset();
        Time.Reset();
        // The global audio pause is frame state like the time scale: a reset world starts unpaused.
        AudioEngine.paused = false;
        Layers.ResetToDefaults();
        Application.ResetState();
        Screen.Reset();
        Cursor.Reset();
        Debug.overlay = false;
        s_defaultScene = new Scene("Untitled") { isLoaded = true };
        s_dontDestroy = new Scene("DontDestroyOnLoad") { isLoaded = true };
    }

    // ----- construction batches -----

    public static void BeginBatch() => s_batchDepth++;

    public static void EndBatch()
    {
        // An end without a begin is ignored. With nested batches only the outermost end activates
        // anything: after two begins, the first end lowers the depth to 1 and returns.
        if (s_batchDepth == 0) return;
        if (--s_batchDepth > 0) return;
        var pending = s_batch;
        // A fresh list takes over before any callback runs, so a batch opened from an Awake below
        // fills its own list and not the one being walked.
        s_batch = new List<Component>();
        // Cleared for the whole batch before the first Activate. An Awake may switch on another
        // component of the same batch, and Activate and OnEnabledChanged both ignore one that is
        // still marked pending.
        foreach (var c in pending) c._pendingBatch = false;
        foreach (var c in pending)
            if (!c._destroyed && c._gameObject.activeInHierarchy) Activate(c);
    }

    internal static void BuildScene(Scene scene, Action<Scene> builder)
    {
        var previous = s_buildingScene;
        s_buildingScene = scene;
        BeginBatch();
        try { builder(scene); }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            // Restored before EndBatch, because that is where Awake and OnEnable run: objects they
            // create belong to the outer building scene or the active one. A builder that throws
            // still gets here, so what it had built is activated.
            s_buildingScene = previous;
            EndBatch();
        }
        Time.MarkLevelLoaded();
    }

    internal static void NoteCreated(GameObject go) { }

    // ----- activation -----

    internal static void OnComponentAdded(Component c)
    {
        if (s_batchDepth > 0)
        {
            c._pendingBatch = true;
            s_batch.Add(c);
            return;
        }
        if (c._gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>
    /// Awake runs once, on the first activation in an active object, even if the component is
    /// disabled; OnEnable follows only when the enabled flag is set. Later activations skip
    /// straight to OnEnable.
    /// </summary>
    private static void Activate(Component c)
    {
        if (c._pendingBatch || c._destroyed || c is Transform) return;
        if (!c._awoken)
        {
            // Set before the call, so a re-entrant activation from inside Awake does not run Awake
            // twice.
            c._awoken = true;
            Live.Add(c);
            try { c.CallAwake(); }
            catch (Exception e) { Log.Exception(e, c); }
            // Awake may have destroyed the component or switched its object off; OnEnable must not
            // follow then.
            if (c._destroyed || !c._gameObject.activeInHierarchy) return;
        }
        // An Awake that sets enabled to false and back to true has already gone through Enable by
        // way of OnEnabledChanged; the second test keeps OnEnable from running twice.
        if (c.IsEnabledFlag && !c._enabledCalled) Enable(c);
    }

    private static void Enable(Component c)
    {
        // Set before the callback so that an OnEnable which switches its own component off gets a
        // matching OnDisable. The flag is then false again below, and neither Start nor
        // registration follows.
        c._enabledCalled = true;
        try { c.CallOnEnable(); }
        catch (Exception e) { Log.Exception(e, c); }
        if (!c._enabledCalled) return;
        if (c._started) Register(c);
        else if (!c._startQueued)
        {
            // Disable does not clear this, so off and on again before the next flush still leaves
            // a single entry in the pending list.
            c._startQueued = true;
            s_pendingStart.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        // Keeps the calls paired: OnDisable runs only after an OnEnable, and once for each.
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        // Comes before the callback: if OnDisable switches the component on again, Enable
        // registers it, and unregistering afterwards would drop it from its lists.
        Unregister(c);
        try { c.CallOnDisable(); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    /// <summary>
    /// Adds the component only to the lists whose steps its type overrides. VirtualCameraDirector
    /// overrides none of the three, so it joins no list and costs nothing in the per-frame walks.
    /// </summary>
    private static void Register(Component c)
    {
        var steps = StepsOf(c.GetType());
        if ((steps & Steps.Update) != 0) Updates.Add(c);
        if ((steps & Steps.Fixed) != 0) FixedUpdates.Add(c);
        if ((steps & Steps.Late) != 0) LateUpdates.Add(c);
    }

    private static void Unregister(Component c)
    {
        Updates.Remove(c);
        FixedUpdates.Remove(c);
        LateUpdates.Remove(c);
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        // Before Awake, during a batch or in an inactive object the change is only remembered in
        // the flag; Activate reads it when the time comes.
        if (!b._awoken || b._pendingBatch || !b._gameObject.activeInHierarchy) return;
        if (b.enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>Applies a change of activeInHierarchy to an object and its subtree.</summary>
    internal static void RefreshActive(GameObject go, bool active)
    {
        // An object already in the wanted state ends the descent, since its subtree is settled
        // too: switching off a parent does not revisit a child that was already inactive.
        if (go._destroyed || go._activeInHierarchy == active) return;
        go._activeInHierarchy = active;
        var comps = go._components;
        if (active)
        {
            // The count is read on every turn, so components added by a callback are reached as
            // well; Activate does nothing more for one already enabled.
            for (int i = 0; i < comps.Count; i++) Activate(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                Disable(c);
                if (c is Behaviour b) Routines.StopAll(b);
            }
        }
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child turns active only if its own switch is on too. Under a parent switched on, a
            // child with activeSelf false gets false here and returns at once.
            RefreshActive(child, active && child.activeSelf);
        }
    }

    /// <summary>Runs Start for behaviours enabled since the last flush.</summary>
    internal static void FlushStarts()
    {
        // Repeats until nothing is pending, so a component enabled from another's Start gets its
        // own Start in the same flush.
        while (s_pendingStart.Count > 0)
        {
            // Walked from a kept list (one per nesting: a start may step the loop): every
            // instance shown again queues a start, and a copy a flush would be garbage each time.
            var batch = s_startBatches.Count > 0 ? s_startBatches.Pop() : new List<Component>(64);
            batch.AddRange(s_pendingStart);
            s_pendingStart.Clear();
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var c = batch[i];
                    // Cleared even when the component is skipped below: one disabled meanwhile
                    // must be able to queue again at its next enable.
                    c._startQueued = false;
                    if (c._destroyed || !c._enabledCalled || c._started) continue;
                    // Set before the call, so a Start that throws is not tried again; the
                    // component still registers and gets its updates.
                    c._started = true;
                    long traced = FrameTrace.Begin();
                    try { c.CallStart(); }
                    catch (Exception e) { Log.Exception(e, c); }
                    FrameTrace.EndComponent(c, 4, traced);
                    // Start may have disabled or destroyed its own component, which must then stay
                    // out of the step lists.
                    if (c._enabledCalled && !c._destroyed) Register(c);
                }
            }
            finally
            {
                batch.Clear();
                s_startBatches.Push(batch);
            }
        }
    }

    private static readonly Stack<List<Component>> s_startBatches = new();

    /// <summary>Looks up ahead (on a worker) which steps a component type runs.</summary>
    internal static void LearnSteps(Type t) => StepsOf(t);

    private static Steps StepsOf(Type t) => s_stepCache.GetOrAdd(t, static type =>
    {
        var s = Steps.None;
        if (Overrides(type, "Update")) s |= Steps.Update;
        if (Overrides(type, "FixedUpdate")) s |= Steps.Fixed;
        if (Overrides(type, "LateUpdate")) s |= Steps.Late;
        return s;
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        // True only for a real override of Component's virtual method, made by the type or any
        // base between it and Component. A method of the same name that merely hides it has
        // another base definition and never runs as a step.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    // ----- destruction -----

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        // A delayed destroy does not set the queued flag, so an immediate Destroy can still
        // overtake it. Delay counts in scaled time: 2 seconds asked at time 10 falls due at 12.
        if (delay > 0f)
        {
            s_delayedDestroys.Add((obj, Time.time + delay));
            return;
        }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        s_destroyQueue.Add(obj);
    }

    /// <summary>A pooled instance goes back to its pool after a delay, unless it was released and shown again meanwhile.</summary>
    internal static void QueueRelease(GameObject go, float delay) => s_delayedReleases.Add((go, Time.time + delay, Template.LifeOf(go)));

    internal static void PromoteDelayedDestroys()
    {
        if (s_delayedReleases.Count > 0)
        {
            float at = Time.time;
            for (int i = 0; i < s_delayedReleases.Count; i++)
            {
                var (go, due, life) = s_delayedReleases[i];
                if (due > at) continue;
                // Stepping the index back makes the loop visit the entry that slid into the
                // removed slot.
                s_delayedReleases.RemoveAt(i--);
                if (go && Template.LifeOf(go) == life) Template.Release(go);
            }
        }
        if (s_delayedDestroys.Count == 0) return;
        float now = Time.time;
        for (int i = 0; i < s_delayedDestroys.Count; i++)
        {
            var (obj, due) = s_delayedDestroys[i];
            if (due > now) continue;
            s_delayedDestroys.RemoveAt(i--);
            // Only moves the object to the queue; ProcessDestroyQueue does the destroying.
            QueueDestroy(obj, 0f);
        }
    }

    internal static void ProcessDestroyQueue()
    {
        if (s_destroyDepth > 0)
        {
            // Asked again from inside a destroy: the outer batch is still being walked.
            while (s_destroyQueue.Count > 0)
            {
                // Copied instead of swapped, because the spare list is the very batch the outer
                // call is walking.
                var copy = s_destroyQueue.ToArray();
                s_destroyQueue.Clear();
                foreach (var o in copy) DestroyNow(o);
            }
            return;
        }
        s_destroyDepth++;
        try
        {
            while (s_destroyQueue.Count > 0)
            {
                var batch = s_destroyQueue;
                // The spare list is empty here, as each batch is cleared after its walk. Destroys
                // asked for by callbacks go into it and are handled by the next turn of the loop.
                s_destroyQueue = s_destroying;
                s_destroying = batch;
                for (int i = 0; i < batch.Count; i++) DestroyNow(batch[i]);
                batch.Clear();
            }
        }
        finally
        {
            // Matters when an exception escapes the walk: a leftover batch would otherwise become
            // the queue at the next swap.
            s_destroying.Clear();
            s_destroyDepth--;
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c); break;
            default: obj._destroyed = true; break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c._destroyed || c is Transform) return;
        Disable(c);
        if (c is Behaviour b) Routines.StopAll(b);
        Invokes.CancelAll(c);
        // A component that never woke, in an object that was never active, gets no OnDestroy.
        if (c._awoken)
        {
            try { c.CallOnDestroy(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        Live.Remove(c);
        // Marked after OnDestroy, so inside that callback the component still compares as alive.
        c._destroyed = true;
        c._gameObject._components.Remove(c);
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go._destroyed) return;
        // Switch the whole subtree off first, so OnDisable runs before any OnDestroy.
        RefreshActive(go, false);
        DestroyTree(go);
        var t = go._transform;
        // Only the top of the subtree is unhooked from the living world; the objects below it stay
        // linked to each other.
        if (t._parent is null) go._scene.RemoveRoot(go);
        else Scene.RemoveByReference(t._parent._children, t);
        t._parent = null;
    }

    /// <summary>
    /// Children go before their parent and components in reverse order, so an object's OnDestroy
    /// runs after those of everything below it.
    /// </summary>
    private static void DestroyTree(GameObject go)
    {
        var children = go._transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].gameObject);
        var comps = go._components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Transform) continue;
            if (c is Behaviour b) Routines.StopAll(b);
            Invokes.CancelAll(c);
            if (c._awoken && !c._destroyed)
            {
                try { c.CallOnDestroy(); }
                catch (Exception e) { Log.Exception(e, c); }
            }
            Live.Remove(c);
            c._destroyed = true;
        }
        // The transform is marked only after the component loop, so OnDestroy can still use it as
        // a live object.
        go._transform._destroyed = true;
        go._destroyed = true;
    }

    internal static void DestroySceneObjects(Scene scene)
    {
        // Copied because destroying a root removes it from the scene's list.
        foreach (var root in scene.Roots.ToArray()) DestroyGameObject(root);
    }

    // ----- notices -----

    internal static void ForEachLive(Action<Component> action)
    {
        // A snapshot lets the action add or destroy components; those destroyed along the way are
        // skipped. Disabled components are notified too.
        foreach (var c in Live.Snapshot())
        {
            if (c._destroyed) continue;
            try { action(c); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    // ----- next-frame calls -----

    internal static void RunNextFrame(Action a) => s_nextFrame.Add(a);

    internal static void RunNextFrameCalls()
    {
        if (s_nextFrame.Count == 0) return;
        // A kept list per nesting, as the starts: calls made meanwhile wait for the next frame.
        var calls = s_callBatches.Count > 0 ? s_callBatches.Pop() : new List<Action>(16);
        calls.AddRange(s_nextFrame);
        // Emptied before the calls run, so one that queues itself again runs next frame and does
        // not loop here.
        s_nextFrame.Clear();
        try
        {
            for (int i = 0; i < calls.Count; i++)
            {
                try { calls[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            calls.Clear();
            s_callBatches.Push(calls);
        }
    }

    private static readonly Stack<List<Action>> s_callBatches = new();

    // ----- finding -----

    private static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in SceneManager.Loaded) yield return s;
        // The default scene may itself be among the loaded ones; the test keeps its objects from
        // being found twice.
        if (!SceneManager.Loaded.Contains(s_defaultScene) && s_defaultScene.rootCount > 0) yield return s_defaultScene;
        yield return s_dontDestroy;
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    internal static void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
                root.CollectInChildren(results, includeInactive);
    }

    internal static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // Splits off the root's name only: "/City/Gate/Lamp" gives "City" and "Gate/Lamp", and
            // the rest is looked up below that root. "/City" gives one part, so the root itself is
            // the answer. If the path fails under one root, others of the same name are still
            // tried.
            var first = name.TrimStart('/').Split('/', 2);
            foreach (var s in AllScenes())
                foreach (var root in s.Roots)
                    if (root.name == first[0] && root.activeInHierarchy)
                    {
                        if (first.Length == 1) return root;
                        var t = root.transform.Find(first[1]);
                        if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
            {
                var found = FindInTree(root, go => go.name == name);
                if (found is not null) return found;
            }
        return null;
    }

    internal static GameObject? FindByTag(string tag)
    {
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
            {
                var found = FindInTree(root, go => go.CompareTag(tag));
                if (found is not null) return found;
            }
        return null;
    }

    internal static void FindAllByTag(string tag, List<GameObject> results)
    {
        foreach (var s in AllScenes())
            foreach (var root in s.Roots) CollectTree(root, go => go.CompareTag(tag), results);
    }

    /// <summary>
    /// Depth first, the object before its children. An inactive object hides its whole subtree from
    /// the search.
    /// </summary>
    private static GameObject? FindInTree(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.activeInHierarchy) return null;
        if (match(go)) return go;
        foreach (var c in go._transform._children)
        {
            var f = FindInTree(c.gameObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectTree(GameObject go, Func<GameObject, bool> match, List<GameObject> results)
    {
        if (!go.activeInHierarchy) return;
        if (match(go)) results.Add(go);
        foreach (var c in go._transform._children) CollectTree(c.gameObject, match, results);
    }
}
