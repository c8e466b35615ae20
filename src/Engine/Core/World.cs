/*
 * Builds a world's subsystems and carries its objects through creation, activation, deactivation
 * and destruction. Becoming active runs down a tree through AwakeAndEnable and Enable to Register,
 * which fills the walk lists and the pending starts that the phases of Step work through; Disable
 * and Unregister undo it. Destroy normally only queues an object, and the destruction phase passes
 * the queue to DestroyNow, which tears the tree down from the leaves up. Exceptions from the
 * lifecycle callbacks called here are logged, so one failing component does not stop the rest. The
 * searches at the end walk the tree from the roots and change nothing.
 */
namespace Engine;

/// <summary>
/// One running scene: its objects, clocks, random source, physics, UI, audio, animation and the frame
/// (<see cref="Step"/>, the ordered <see cref="Phases"/>). The most recently created (or
/// <see cref="MakeCurrent"/>-ed) world is <see cref="Current"/>; the static facades (Time, GameRandom,
/// Physics, Input, ...) read it. "Current" belongs to the flow of control that made it so (its thread and
/// the tasks it starts), so worlds running side by side on other threads, as tests do, each see their own.
/// </summary>
public sealed partial class World : IDisposable
{
    /// <summary>
    /// A value set inside an async method or a started task is not seen by its caller, so make a
    /// world current in the flow that will use it.
    /// </summary>
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    /// <summary>
    /// Objects without a parent. New entries join the end, so an object unparented later comes
    /// after the older roots in every search.
    /// </summary>
    private readonly List<GameObject> _roots = new();
    private readonly BehaviourList _fixedUpdaters = new();
    private readonly BehaviourList _updaters = new();
    private readonly BehaviourList _lateUpdaters = new();
    /// <summary>
    /// Behaviours whose Start has not run. One that is disabled or inactive keeps its entry and is
    /// tried again at the next start point.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();

    public static World Current =>
        CurrentWorld.Value ?? throw new InvalidOperationException("No world exists: create a World first.");

    /// <summary>The current world, or null when none exists.</summary>
    public static World? CurrentOrNull => CurrentWorld.Value;

    public TimeState TimeState { get; } = new();
    public RandomSource Random { get; }
    public CoroutineScheduler Coroutines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();

    internal UIScene UI { get; }
    internal AudioScene Audio { get; }
    internal AnimationSystem Animation { get; }

    /// <summary>Draws each frame; null in headless runs that need no renderer at all.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Counts the seeds handed out. It is raised before use, so the first seed asked for at frame 0
    /// is 1 * 0x2545F491 = 625341585; later products wrap around instead of throwing.
    /// </summary>
    private int _localSeeds;
    private long _walkOrders;

    /// <summary>
    /// A seed for a component's own random source (one that must not draw from the shared one): seeds come
    /// in the same order in every run of a world, whatever ran before it in the process.
    /// </summary>
    public int NextLocalSeed() => unchecked(++_localSeeds * 0x2545F491 + TimeState.FrameCount);

    public World(int seed = 0)
    {
        Random = new RandomSource(seed);
        Coroutines = new CoroutineScheduler(TimeState);
        // Set before the subsystems below are built, so that code reached from their constructors
        // can already read Current.
        CurrentWorld.Value = this;
        Physics = new PhysicsWorld(this);
        UI = new UIScene(this);
        Audio = new AudioScene(this);
        Animation = new AnimationSystem(this);
        // Comes last: the phases hold delegates bound to UI, Audio and Animation, and binding one
        // to a null instance would throw.
        _phases = CreatePhases();
    }

    public void MakeCurrent() => CurrentWorld.Value = this;

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---------------------------------------------------------------- objects

    internal void AddRoot(GameObject go) => _roots.Add(go);

    /// <summary>Bumped by every change of activity, parent, tag or camera, so lookups over them can keep their answer until it moves.</summary>
    internal int HierarchyStamp { get; private set; }

    internal void HierarchyChanged() => HierarchyStamp++;

    internal RenderRegistry? Rendering;

    /// <summary>
    /// Keeps _roots equal to the set of parentless objects. The index test prevents a second entry
    /// when an object is already listed, and a destroyed object is not put back.
    /// </summary>
    internal void OnParentChanged(GameObject go)
    {
        HierarchyChanged();
        bool isRoot = go.Transform.Parent is null;
        int i = ReferenceLists.IndexOf(_roots, go);
        if (isRoot && i < 0 && !go.IsDestroyed) _roots.Add(go);
        else if (!isRoot && i >= 0) _roots.RemoveAt(i);
    }

    /// <summary>
    /// On an inactive object nothing happens yet: ActivateSubtree wakes the component once the
    /// object becomes active.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
    }

    internal void OnActiveChanged(GameObject go, bool becameActive)
    {
        if (becameActive) ActivateSubtree(go);
        else DeactivateSubtree(go);
    }

    private void ActivateSubtree(GameObject go)
    {
        // An object switched off by itself stays off when its parent is activated, and its whole
        // subtree with it.
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) AwakeAndEnable(comps[i]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ActivateSubtree(t.GetChild(i).GameObject);
    }

    private void DeactivateSubtree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Only components that were woken and are enabled had OnEnable, so only they get
            // OnDisable.
            if (c.Awoken && c.IsEnabledSelf) Disable(c);
        }
        // Placed after the OnDisable calls, so routines started by them are covered as well.
        Coroutines.StopAllOf(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child that was already off by itself was shut down at that time; going into it
            // again would repeat its OnDisable.
            if (child.ActiveSelf) DeactivateSubtree(child);
        }
    }

    private void AwakeAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so Awake cannot run twice if it sets off another activation. An
            // Awake that throws still counts as done, and the component goes on to be enabled.
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Log.Exception(e); }
            // Awake may deactivate or destroy its own object.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.IsEnabledSelf) Enable(c);
    }

    private void Enable(Component c)
    {
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
        // OnEnable may destroy its own component, which must then not enter the walk lists.
        if (c is Behaviour b && !b.IsDestroyed) Register(b);
    }

    private void Disable(Component c)
    {
        // Taken out of the walks first, so the behaviour is already unregistered while its
        // OnDisable runs.
        if (c is Behaviour b) Unregister(b);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void Register(Behaviour b)
    {
        if (b.InUpdateLists) return;
        b.InUpdateLists = true;
        // A fresh number for each registration: a behaviour that is disabled and enabled again
        // gets a higher one than those registered in between.
        b.WalkOrder = ++_walkOrders;
        // Callbacks marked as failed stay out even after re-enabling. With Start and Update
        // overridden and Update failed, only Start is left, so the behaviour joins no walk list.
        var mask = b.Overridden & ~b.Failed;
        if (!b.Asleep) AddToWalks(b, mask);
        if (!b.Started)
        {
            // Unregister leaves the pending entry in place, so a behaviour disabled and enabled
            // again before its Start may still be listed; a second entry is avoided. Without a
            // Start to run it counts as started at once, because Walk skips behaviours that are
            // not.
            if ((mask & CallbackMask.Start) != 0) { if (!ReferenceLists.Contains(_pendingStart, b)) _pendingStart.Add(b); }
            else b.Started = true;
        }
    }

    private void Unregister(Behaviour b)
    {
        if (!b.InUpdateLists) return;
        b.InUpdateLists = false;
        RemoveFromWalks(b, b.Overridden & ~b.Failed);
    }

    private void AddToWalks(Behaviour b, CallbackMask mask)
    {
        if ((mask & CallbackMask.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((mask & CallbackMask.Update) != 0) _updaters.Add(b);
        if ((mask & CallbackMask.LateUpdate) != 0) _lateUpdaters.Add(b);
    }

    private void RemoveFromWalks(Behaviour b, CallbackMask mask)
    {
        if ((mask & CallbackMask.FixedUpdate) != 0) _fixedUpdaters.Remove(b);
        if ((mask & CallbackMask.Update) != 0) _updaters.Remove(b);
        if ((mask & CallbackMask.LateUpdate) != 0) _lateUpdaters.Remove(b);
    }

    /// <summary>
    /// Expects Asleep to hold its new value already. Sleeping only leaves the walk lists:
    /// InUpdateLists and WalkOrder stay as they are, and no OnDisable or OnEnable is called.
    /// </summary>
    internal void OnAsleepChanged(Behaviour b)
    {
        var mask = b.Overridden & ~b.Failed;
        if (b.Asleep) RemoveFromWalks(b, mask);
        else AddToWalks(b, mask);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake, or while the object is inactive, the flag alone is enough: AwakeAndEnable
        // reads it when the object becomes active. Templates have no lifecycle to run.
        if (b.GameObject.World != this || b.GameObject.IsTemplate || !b.Awoken || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Enable(b);
        else Disable(b);
    }

    // ---------------------------------------------------------------- instantiate and destroy

    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        var cloner = new TemplateCloner(this);
        var copy = cloner.Clone(original);
        copy.Name = original.IsTemplate ? original.Name : original.Name + "(Clone)";
        // The copy's root must not keep the original's parent link.
        var rootT = copy.Transform;
        rootT.ClearParentLinkAfterClone();
        // Each copied transform is marked by itself, since marking a parent skips children that
        // are already dirty. Each gets its own ChangeStamp and recomputes its world values when
        // next read.
        foreach (var go in cloner.CopiedObjects) go.Transform.MarkDirty();
        _roots.Add(copy);
        // Keeps the local values, so the copy sits relative to the new parent just as the
        // original's local placement says.
        if (parent is not null) rootT.SetParent(parent, worldPositionStays: false);
        // Activation waits until name, parent and placement are final, because Awake and OnEnable
        // may read them.
        if (copy.ActiveInHierarchy) ActivateSubtree(copy);
        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.GameObject, parent);
        // Finds the counterpart by position: if the original is the third component of its object,
        // the result is Components[2] of the copy. This relies on both listing their components in
        // the same order.
        int index = IndexOfComponent(original.GameObject, original);
        return (T)go.Components[index];
    }

    private static int IndexOfComponent(GameObject go, Component c)
    {
        for (int i = 0; i < go.Components.Count; i++) if (ReferenceEquals(go.Components[i], c)) return i;
        throw new ArgumentException("Component is not on its object.");
    }

    public void Destroy(EngineObject? obj, bool immediate)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is GameObject go && go.IsTemplate || obj is Component c && c.GameObject.IsTemplate)
        {
            // Templates are plain data: dropping them needs no lifecycle.
            obj.IsDestroyed = true;
            return;
        }
        // A queued object stays fully alive, and is still found by searches, until the destruction
        // phase at the end of the frame.
        if (immediate) DestroyNow(obj);
        else if (!ReferenceLists.Contains(_pendingDestroy, obj)) _pendingDestroy.Add(obj);
    }

    private void FlushDestroyed()
    {
        // Count is read on every pass, so objects queued by an OnDestroy during the flush are
        // destroyed in the same flush.
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    private void DestroyNow(EngineObject obj)
    {
        // A queued object may have died in the meantime, for example along with its parent.
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.DetachFromParentForDestroy();
                HierarchyChanged();
                ReferenceLists.Remove(_roots, go);
                break;
            // Must stand before the Component case, which would match a transform too.
            case Transform:
                throw new InvalidOperationException("Destroy the game object, not its transform.");
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponentEntry(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        // Children go first so that a parent's OnDestroy still sees a consistent tree above it.
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).GameObject);
        // Read before anything is marked destroyed; it decides whether the components still need
        // OnDisable.
        bool active = go.ActiveInHierarchy;
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (active && c.Awoken && c.IsEnabledSelf) Disable(c);
            else if (c is Behaviour b) Unregister(b);
        }
        Coroutines.StopAllOf(go);
        // A second pass, so every component of the object is shut down before the first OnDestroy
        // runs. Both passes go backwards: with three components, OnDestroy runs on index 2, then
        // 1, then 0.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.Awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e); }
            }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.Awoken && c.IsEnabledSelf && c.GameObject.ActiveInHierarchy) Disable(c);
        else if (c is Behaviour b) Unregister(b);
        if (c is Behaviour owner) Coroutines.StopAll(owner);
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
        c.IsDestroyed = true;
    }

    // ---------------------------------------------------------------- scenes and searches

    /// <summary>Keeps a root object when the scene is cleared.</summary>
    public void KeepAlive(GameObject go) => go.Transform.Root.GameObject.KeepAlive = true;

    /// <summary>Destroys every root object that is not kept alive (a scene change).</summary>
    public void ClearScene()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            // An OnDestroy may remove other roots. If destroying the last of five takes two more
            // with it, two are left, so indexes 3 and 2 are passed over and the loop goes on at 1.
            if (i >= _roots.Count) continue;
            var r = _roots[i];
            if (!r.KeepAlive) DestroyNow(r);
        }
    }

    /// <summary>Every live object in hierarchy order (roots in creation order, depth-first pre-order).</summary>
    public void CollectObjects(List<GameObject> results, bool includeInactive = false)
    {
        foreach (var r in _roots) Collect(r, results, includeInactive);
    }

    private static void Collect(GameObject go, List<GameObject> results, bool includeInactive)
    {
        // Testing ActiveSelf is enough, because the walk only gets here through active ancestors;
        // an inactive object hides its whole subtree.
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return;
        results.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, results, includeInactive);
    }

    /// <summary>
    /// Counts inactive objects too, and those queued for destruction but not yet destroyed.
    /// </summary>
    public int CountObjects()
    {
        var list = new List<GameObject>();
        CollectObjects(list, includeInactive: true);
        return list.Count;
    }

    public GameObject? FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        CollectObjects(list);
        foreach (var go in list) if (go.Tag == tag) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        CollectObjects(list);
        return list.Where(go => go.Tag == tag).ToArray();
    }

    /// <summary>The first match in the order <see cref="CollectObjects"/> lists objects; walks the tree without a list.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
            if (Find<T>(_roots[i], includeInactive) is { } found) return found;
        return null;
    }

    private static T? Find<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return null;
        var c = go.GetComponent<T>();
        // A disabled behaviour is no match unless inactive ones are wanted; the search then goes
        // on with the children. Components that are not behaviours have no such test.
        if (c is not null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find<T>(t.GetChild(i).GameObject, includeInactive) is { } found) return found;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var objects = new List<GameObject>();
        CollectObjects(objects, includeInactive);
        var results = new List<T>();
        // One buffer reused for all objects; it is cleared before each so that earlier finds are
        // not added again.
        var scratch = new List<T>();
        foreach (var go in objects)
        {
            scratch.Clear();
            go.GetComponents(scratch);
            foreach (var c in scratch)
                if (includeInactive || c is not Behaviour b || b.Enabled) results.Add(c);
        }
        return results.ToArray();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Set first, so a Dispose call from an OnDestroy below returns at once.
        IsDisposed = true;
        // Objects go while coroutines and physics still exist, since their OnDisable and OnDestroy
        // may use them. KeepAlive has no effect here.
        for (int i = _roots.Count - 1; i >= 0; i--) if (i < _roots.Count) DestroyNow(_roots[i]);
        Coroutines.Clear();
        Physics.Dispose();
        Renderer = null;
        // Disposing an older world leaves a newer current one in place.
        if (ReferenceEquals(CurrentWorld.Value, this)) CurrentWorld.Value = null;
    }
}
