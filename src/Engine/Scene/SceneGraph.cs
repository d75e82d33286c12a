namespace Swivel.Engine.Scene;

/// <summary>
/// Owns the loaded scenes, the lists of components per frame hook, and the pending destructions.
/// Lists that the frame walks only grow while it walks them; removed entries are skipped and compacted
/// at one point, the end of the frame.
/// </summary>
public sealed class SceneGraph
{
    public const string PersistentSceneName = "persistent";

    private readonly List<LoadedScene> _scenes = new();
    private readonly List<Component> _everyFrame = new();
    private readonly List<Component> _afterUpdates = new();
    private readonly List<Component> _physicsStep = new();
    private readonly List<Component> _broadcast = new();
    private readonly List<Component> _gui = new();
    private readonly List<Component> _firstFrameQueue = new();
    private readonly List<SceneObject> _pendingObjectDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    private readonly List<(SceneObject Target, float Left, long Since)> _delayedDestroys = new();
    private long _creationCounter;
    private BriefCopies? _briefCopies;
    private bool _needsCompaction;

    internal SceneGraph()
    {
        Persistent = new LoadedScene(PersistentSceneName);
        ActiveScene = new LoadedScene("Untitled");
        _scenes.Add(ActiveScene);
    }

    public LoadedScene ActiveScene { get; internal set; }

    public LoadedScene Persistent { get; }

    public IReadOnlyList<LoadedScene> LoadedScenes => _scenes;

    /// <summary>Called with every component whose creation step runs (physics and drawing registries listen).</summary>
    internal event Action<Component>? ComponentCreated;

    /// <summary>Called with every component as it is destroyed.</summary>
    internal event Action<Component>? ComponentDestroyed;

    /// <summary>Called with the moved object when an object changes parent.</summary>
    internal event Action<SceneObject>? ObjectReparented;

    // ---- scenes ----

    internal LoadedScene CreateScene(string name)
    {
        var scene = new LoadedScene(name);
        _scenes.Add(scene);
        return scene;
    }

    internal void RemoveScene(LoadedScene scene)
    {
        foreach (var root in scene.RootList.ToArray())
            DestroyNow(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
    }

    internal void AddRoot(SceneObject obj, LoadedScene scene)
    {
        obj.OwnScene = scene;
        scene.RootList.Add(obj);
        obj.SetGraphRecursive(this);
    }

    internal void MakePersistent(SceneObject obj)
    {
        if (obj.Parent is not null)
            obj.SetParent(null, keepWorldPlacement: true);
        if (obj.OwnScene == Persistent)
            return;
        obj.OwnScene?.RootList.Remove(obj);
        obj.OwnScene = Persistent;
        Persistent.RootList.Add(obj);
    }

    /// <summary>Every root object of every loaded scene, the persistent ones last.</summary>
    public RootWalk AllRoots() => new(this);

    /// <summary>
    /// The roots of every loaded scene, then the persistent ones, in order. A <c>foreach</c> over it allocates
    /// nothing (the searches below run every frame); it is a sequence for LINQ as well.
    /// </summary>
    public readonly struct RootWalk(SceneGraph graph) : IEnumerable<SceneObject>
    {
        public Enumerator GetEnumerator() => new(graph);

        IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Walks scene by scene, root by root; the persistent scene is the one after the last loaded one.</summary>
        public struct Enumerator(SceneGraph graph) : IEnumerator<SceneObject>
        {
            private int _scene;
            private int _root = -1;

            public SceneObject Current { get; private set; } = null!;

            object System.Collections.IEnumerator.Current => Current;

            public bool MoveNext()
            {
                var scenes = graph._scenes;
                while (_scene <= scenes.Count)
                {
                    var roots = (_scene < scenes.Count ? scenes[_scene] : graph.Persistent).RootList;
                    if (++_root < roots.Count)
                    {
                        Current = roots[_root];
                        return true;
                    }
                    _scene++;
                    _root = -1;
                }
                return false;
            }

            public void Reset() => (_scene, _root) = (0, -1);

            public void Dispose() { }
        }
    }

    // ---- activation ----

    /// <summary>Runs creation steps and switched-on hooks for an object that just became active in the hierarchy, and below it.</summary>
    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            BringToLife(components[i]);
            if (!obj.ActiveInHierarchy)
                return;
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf)
                Activate(children[i]);
    }

    internal void Deactivate(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
            SwitchOff(c);
        Runtime.CurrentOrNull?.Routines.StopAllOn(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf)
                Deactivate(children[i]);
    }

    internal void BringToLife(Component c)
    {
        if (c.Stage == ComponentStage.Destroyed || c.DestroyRequested)
            return;
        if (c.Stage == ComponentStage.Attached)
        {
            c.Stage = ComponentStage.Created;
            c.CreationOrder = NextCreationOrder();
            Register(c);
            c.RunCreate();
            ComponentCreated?.Invoke(c);
            if (c.Stage == ComponentStage.Destroyed)
                return;
        }
        if (c.IsEnabled && c.SceneObjectOrNull is { ActiveInHierarchy: true })
            SwitchOn(c);
    }

    private void Register(Component c)
    {
        if ((c.Hooks & HookMask.EveryFrame) != 0) _everyFrame.Add(c);
        if ((c.Hooks & HookMask.AfterUpdates) != 0) _afterUpdates.Add(c);
        if ((c.Hooks & HookMask.PhysicsStep) != 0) _physicsStep.Add(c);
        if ((c.Hooks & (HookMask.ApplicationPause | HookMask.ApplicationQuit)) != 0) _broadcast.Add(c);
        if ((c.Hooks & HookMask.Gui) != 0) _gui.Add(c);
    }

    private void SwitchOn(Component c)
    {
        if (c.SwitchedOn)
            return;
        c.SwitchedOn = true;
        if (c.Stage == ComponentStage.Created && !c.FirstFrameQueued)
        {
            c.FirstFrameQueued = true;
            _firstFrameQueue.Add(c);
        }
        c.RunSwitchedOn();
    }

    private static void SwitchOff(Component c)
    {
        if (!c.SwitchedOn)
            return;
        c.SwitchedOn = false;
        c.RunSwitchedOff();
    }

    /// <summary>Applies a change of a component's own switch.</summary>
    internal void RefreshSwitch(Component c)
    {
        if (c.Stage is not (ComponentStage.Created or ComponentStage.Started))
            return;
        if (c.IsEnabled && c.SceneObject.ActiveInHierarchy)
            SwitchOn(c);
        else
            SwitchOff(c);
    }

    internal void NotifyHierarchyChanged(SceneObject moved, SceneObject? oldParent, SceneObject? newParent)
    {
        ObjectReparented?.Invoke(moved);
        Notify(moved);
        if (oldParent is not null)
            Notify(oldParent);
        if (newParent is not null && newParent != oldParent)
            Notify(newParent);

        static void Notify(SceneObject o)
        {
            foreach (var c in o.ComponentList)
                if (c.Stage is ComponentStage.Created or ComponentStage.Started)
                    c.RunHierarchyChanged();
        }
    }

    // ---- frame stages ----

    /// <summary>Runs the first-frame hook of every switched-on component that has not had it.</summary>
    internal void RunFirstFrames()
    {
        // Components switched on by a first-frame hook get theirs in the same pass.
        for (var i = 0; i < _firstFrameQueue.Count; i++)
        {
            var c = _firstFrameQueue[i];
            c.FirstFrameQueued = false;
            if (c.Stage != ComponentStage.Created || c.DestroyRequested)
                continue;
            if (!c.IsActiveAndEnabled)
                continue;
            c.Stage = ComponentStage.Started;
            c.RunFirstFrame();
        }
        _firstFrameQueue.Clear();
    }

    internal void RunPhysicsStepHooks()
    {
        var list = _physicsStep;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Stage == ComponentStage.Started && c.SwitchedOn && !c.DestroyRequested)
                c.RunPhysicsStep();
        }
    }

    internal void RunEveryFrame()
    {
        var list = _everyFrame;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Stage == ComponentStage.Started && c.SwitchedOn && !c.DestroyRequested)
                c.RunEveryFrame();
        }
    }

    internal void RunAfterUpdates()
    {
        var list = _afterUpdates;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Stage == ComponentStage.Started && c.SwitchedOn && !c.DestroyRequested)
                c.RunAfterUpdates();
        }
    }

    internal void RunGui()
    {
        var list = _gui;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Stage == ComponentStage.Started && c.SwitchedOn && !c.DestroyRequested)
                c.RunGui();
        }
    }

    internal void BroadcastPause(bool paused)
    {
        var count = _broadcast.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _broadcast[i];
            if (c.Stage is ComponentStage.Created or ComponentStage.Started && !c.DestroyRequested && (c.Hooks & HookMask.ApplicationPause) != 0)
                c.RunApplicationPause(paused);
        }
    }

    internal void BroadcastQuit()
    {
        var count = _broadcast.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _broadcast[i];
            if (c.Stage is ComponentStage.Created or ComponentStage.Started && !c.DestroyRequested && (c.Hooks & HookMask.ApplicationQuit) != 0)
                c.RunApplicationQuit();
        }
    }

    /// <summary>The next number in the order components are created in.</summary>
    internal long NextCreationOrder() => ++_creationCounter;

    /// <summary>The copies made for a while (<see cref="Content.Template.CopyFor"/>), kept for reuse when their time is up.</summary>
    internal BriefCopies BriefCopies => _briefCopies ??= new BriefCopies(this);

    // ---- destruction ----

    internal void RequestDestroy(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed)
            return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, delaySeconds, Runtime.Current.Clock.FrameCount));
            return;
        }
        MarkRequested(obj);
        _pendingObjectDestroys.Add(obj);
    }

    private static void MarkRequested(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList)
            c.DestroyRequested = true;
        foreach (var child in obj.ChildList)
            MarkRequested(child);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.DestroyRequested || c.Stage == ComponentStage.Destroyed)
            return;
        c.DestroyRequested = true;
        _pendingComponentDestroys.Add(c);
    }

    /// <summary>Destroys now: routines end, switched-off hooks run for the whole tree, then destroyed hooks, each in pre-order.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyedNow)
            return;
        obj.IsDestroyed = true;
        Runtime.CurrentOrNull?.Routines.StopAllBelow(obj);
        SwitchOffTree(obj);
        MarkDestroyedNow(obj);
        DestroyedHooks(obj);
        obj.DetachFromParent();
        Drop(obj);
        _needsCompaction = true;

        static void SwitchOffTree(SceneObject o)
        {
            foreach (var c in o.ComponentList)
                SwitchOff(c);
            foreach (var child in o.ChildList)
                SwitchOffTree(child);
        }

        static void MarkDestroyedNow(SceneObject o)
        {
            o.IsDestroyed = true;
            o.IsDestroyedNow = true;
            foreach (var child in o.ChildList)
                MarkDestroyedNow(child);
        }

        void DestroyedHooks(SceneObject o)
        {
            foreach (var c in o.ComponentList)
                FinishComponent(c);
            foreach (var child in o.ChildList)
                DestroyedHooks(child);
        }

        static void Drop(SceneObject o)
        {
            o.Graph = null;
            foreach (var child in o.ChildList)
                Drop(child);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Stage == ComponentStage.Destroyed)
            return;
        Runtime.CurrentOrNull?.Routines.StopAll(c);
        SwitchOff(c);
        FinishComponent(c);
        c.SceneObjectOrNull?.ComponentList.Remove(c);
        _needsCompaction = true;
    }

    private void FinishComponent(Component c)
    {
        var wasCreated = c.Stage is ComponentStage.Created or ComponentStage.Started;
        c.Stage = ComponentStage.Destroyed;
        c.DestroyRequested = true;
        if (wasCreated)
        {
            c.RunDestroyed();
            ComponentDestroyed?.Invoke(c);
        }
    }

    /// <summary>The end-of-frame commit point: due delayed destructions, requested destructions, list compaction.</summary>
    /// <remarks>
    /// A delay counts the frames' scaled steps down from the frame after it was asked for, so when it ends depends only
    /// on those steps, not on how far the clock had run before.
    /// </remarks>
    internal void CommitDestroys(float frameDelta, long frame)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, left, since) = _delayedDestroys[i];
            if (target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                continue;
            }
            if (frame > since)
                _delayedDestroys[i] = (target, left -= frameDelta, since);
            if (left <= 0f)
            {
                _delayedDestroys.RemoveAt(i);
                MarkRequested(target);
                _pendingObjectDestroys.Add(target);
            }
        }
        _briefCopies?.CountDown(frameDelta, frame);
        // Destroy hooks may request more destructions; keep going until nothing is pending.
        while (_pendingObjectDestroys.Count > 0 || _pendingComponentDestroys.Count > 0)
        {
            for (var i = 0; i < _pendingComponentDestroys.Count; i++)
                DestroyComponentNow(_pendingComponentDestroys[i]);
            _pendingComponentDestroys.Clear();
            for (var i = 0; i < _pendingObjectDestroys.Count; i++)
                DestroyNow(_pendingObjectDestroys[i]);
            _pendingObjectDestroys.Clear();
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            Compact(_everyFrame);
            Compact(_afterUpdates);
            Compact(_physicsStep);
            Compact(_broadcast);
            Compact(_gui);
        }

        static void Compact(List<Component> list) => list.RemoveAll(c => c.Stage == ComponentStage.Destroyed);
    }

    /// <summary>Destroys every object of every scene, persistent ones too (runtime shutdown).</summary>
    internal void DestroyEverything()
    {
        foreach (var root in AllRoots().ToArray())
            DestroyNow(root);
        CommitDestroys(float.MaxValue, long.MaxValue);
    }

    // ---- finding ----

    /// <summary>The first component of type T in the loaded scenes (active objects and enabled or not components; switched-off objects only when asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots())
        {
            if (root.IsDestroyed || (!includeInactive && !root.ActiveSelf))
                continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots())
            if (!root.IsDestroyed && (includeInactive || root.ActiveSelf))
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first active object with this name anywhere in the loaded scenes.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = Search(root);
            if (found is not null)
                return found;
        }
        return null;

        SceneObject? Search(SceneObject o)
        {
            if (o.IsDestroyed || !o.ActiveSelf)
                return null;
            if (o.Name == name)
                return o;
            foreach (var c in o.ChildList)
            {
                var f = Search(c);
                if (f is not null)
                    return f;
            }
            return null;
        }
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in AllRoots())
            Search(root);
        return list;

        void Search(SceneObject o)
        {
            if (o.IsDestroyed || !o.ActiveSelf)
                return;
            if (o.Tag == tag)
                list.Add(o);
            foreach (var c in o.ChildList)
                Search(c);
        }
    }

    internal int EveryFrameCount => _everyFrame.Count;
}
