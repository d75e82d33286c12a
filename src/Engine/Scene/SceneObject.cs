using System.Numerics;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Scene;

/// <summary>A node of the scene: a name, a tag, a placement relative to its parent, children and components.</summary>
public sealed class SceneObject
{
    // The fields a move, a pose write and a placement read touch come first, in the order they are declared (the
    // runtime keeps references first, then words, then the vectors in this order): a crowd's bones bring as few cache
    // lines as may be into each frame. What only look-ups and the hierarchy read sits after them.
    private readonly List<SceneObject> _children = new();
    // The children whose placement was derived since this object last went stale (a clean child is always listed),
    // chained through the children themselves: a move marks these stale and no others, so parts nothing reads (a
    // walker's badge, its collar, a switched-off burst) are not visited on every move, and listing allocates nothing.
    private SceneObject? _firstPlacedChild;
    private SceneObject? _nextPlacedSibling;
    private SceneObject? _parent;
    private Physics.PhysicsWorld? _placementListener;
    private Physics.RigidBody? _placementBody;
    private readonly List<Component> _components = new();
    private int _placementVersion;
    private bool _activeSelf = true;

    // World placement as last derived from the local placements up to the root; recomputed on the first read after
    // this object or a parent moved. A clean object always has clean parents, so a dirty one has dirty descendants.
    private bool _worldDirty = true;
    // The world matrix is derived on its own first read after a move: only objects whose children are placed, or
    // whose matrix is asked for, need it, so a bone at the end of a chain never builds one. Clean only while the
    // placement is clean.
    private bool _matrixDirty = true;
    // Set while this object is in its parent's chain of placed children.
    private bool _listedAsPlaced;
    // Set by the listener while the one body it keeps here will be prepared before the next step anyway: a move then
    // need not tell it, and a crowd's bones are not read on every move of their walker.
    private bool _placementQueued;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    private Matrix4x4 _worldMatrix;
    // The inverse of the world matrix and the placement count it was made at: the count moves on whenever a clean
    // placement goes stale, so a matching count means the matrix it was made from still holds. The count starts at
    // zero, so -1 means no inverse is kept yet.
    private Matrix4x4 _inverseMatrix;
    private int _inverseVersion = -1;

    /// <summary>A new root object in the active scene of the current runtime.</summary>
    public SceneObject(string name = "Object")
        : this(name, attachTo: Runtime.Current.Scene)
    {
    }

    internal SceneObject(string name, SceneGraph? attachTo)
    {
        Name = name;
        if (attachTo is not null)
            attachTo.AddRoot(this, attachTo.ActiveScene);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The graph this object lives in; null while a template copy is still being built, or after destruction.</summary>
    internal SceneGraph? Graph { get; set; }

    /// <summary>The scene of the root above this object.</summary>
    public LoadedScene? Scene => Root.OwnScene;

    internal LoadedScene? OwnScene { get; set; }

    /// <summary>Set when the object was destroyed or its deferred destruction was requested.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsAlive => !IsDestroyed;

    public SceneObject? Parent => _parent;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null)
                o = o._parent;
            return o;
        }
    }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    // ---- activation ----

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are switched on and it is in the scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Graph is null || IsDestroyedNow)
                return false;
            for (var o = this; o is not null; o = o._parent)
                if (!o._activeSelf)
                    return false;
            return true;
        }
    }

    internal bool IsDestroyedNow { get; set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        if (Graph is null)
        {
            _activeSelf = active;
            return;
        }
        var parentActive = _parent is null || _parent.ActiveInHierarchy;
        _activeSelf = active;
        if (!parentActive)
            return;
        if (active)
            Graph.Activate(this);
        else
            Graph.Deactivate(this);
    }

    // ---- placement ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            InvalidateWorld();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetNormalizedLocalRotation(Quaternion.Normalize(value));
    }

    /// <summary>Sets a local rotation that is already normalized, as the <see cref="LocalRotation"/> setter would store it.</summary>
    internal void SetNormalizedLocalRotation(Quaternion normalized)
    {
        _localRotation = normalized;
        InvalidateWorld();
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            InvalidateWorld();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, x, y order), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(_localRotation); set => LocalRotation = Rotations.Euler(value); }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// <summary>Row-vector matrix taking local points to the parent's space.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix taking local points to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureMatrix();
            return _worldMatrix;
        }
    }

    /// <summary>Row-vector matrix taking world points to local space (the identity when the placement cannot be inverted).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureMatrix();
            if (_inverseVersion == _placementVersion)
                return _inverseMatrix;
            // A parent that stands still under something placed in world space every frame (a walker) is asked this
            // every frame: the inverse is kept, in the object itself so that keeping it allocates nothing in play.
            _inverseMatrix = Matrix4x4.Invert(_worldMatrix, out var inv) ? inv : Matrix4x4.Identity;
            _inverseVersion = _placementVersion;
            return _inverseMatrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, exact for uniform scales and an approximation under rotated non-uniform ones.</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _worldScale;
        }
    }

    /// <summary>
    /// Counts the times this object's world placement may have changed (itself or a parent moved, turned, scaled or
    /// was re-parented). Read together with the placement, it tells a watcher cheaply whether to read it again.
    /// </summary>
    internal int PlacementVersion => _placementVersion;

    /// <summary>The physics world that carries a body on this object: it hears when the placement goes stale.</summary>
    internal Physics.PhysicsWorld? PlacementListener
    {
        get => _placementListener;
        set => _placementListener = value;
    }

    /// <summary>The body the listener keeps for this object when it keeps exactly one, so that a move finds it at once.</summary>
    internal Physics.RigidBody? PlacementBody
    {
        get => _placementBody;
        set => _placementBody = value;
    }

    /// <summary>
    /// Set by the listener while <see cref="PlacementBody"/> is already on its way into the next step's preparation,
    /// so that moves of this object skip telling it; clear whenever there is no such body.
    /// </summary>
    internal bool PlacementQueued
    {
        get => _placementQueued;
        set => _placementQueued = value;
    }

    /// <summary>Brings the cached world placement up to date (the parents' first).</summary>
    internal void EnsureWorld()
    {
        if (!_worldDirty)
            return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            var parent = _parent;
            parent.EnsureMatrix();
            _worldPosition = Vector3.Transform(_localPosition, parent._worldMatrix);
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _worldScale = parent._worldScale * _localScale;
            if (!_listedAsPlaced)
            {
                _nextPlacedSibling = parent._firstPlacedChild;
                parent._firstPlacedChild = this;
                _listedAsPlaced = true;
            }
        }
        _worldDirty = false;
    }

    /// <summary>Brings the cached world matrix up to date (the placement and the parents' matrices first).</summary>
    private void EnsureMatrix()
    {
        if (!_matrixDirty)
            return;
        // A clean placement was derived from the parent's matrix, and a parent's move would have made it stale since:
        // once the placement is clean, so is the parent's matrix.
        EnsureWorld();
        _worldMatrix = _parent is null ? LocalMatrix : LocalMatrix * _parent._worldMatrix;
        _matrixDirty = false;
    }

    /// <summary>Marks the world placement of this object and everything below it as stale.</summary>
    private void InvalidateWorld()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        _matrixDirty = true;
        _placementVersion++;
        if (!_placementQueued)
            _placementListener?.OnBodyObjectMoved(this);
        // The chain is taken off before it is walked, so a child placed again meanwhile starts a new one.
        var child = _firstPlacedChild;
        _firstPlacedChild = null;
        while (child is not null)
        {
            var next = child._nextPlacedSibling;
            child._nextPlacedSibling = null;
            child._listedAsPlaced = false;
            child.InvalidateWorld();
            child = next;
        }
    }

    /// <summary>Takes a child that is leaving this object out of the chain of placed children.</summary>
    private void ForgetPlacedChild(SceneObject child)
    {
        if (!child._listedAsPlaced)
            return;
        child._listedAsPlaced = false;
        if (_firstPlacedChild == child)
        {
            _firstPlacedChild = child._nextPlacedSibling;
        }
        else
        {
            var before = _firstPlacedChild;
            while (before is not null && before._nextPlacedSibling != child)
                before = before._nextPlacedSibling;
            if (before is not null)
                before._nextPlacedSibling = child._nextPlacedSibling;
        }
        child._nextPlacedSibling = null;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so its +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Rotations.LookRotation(target - Position, Vector3.UnitY);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    // ---- hierarchy ----

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root of the active scene), keeping its world placement unless told not to.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this)
                throw new ArgumentException($"Cannot put '{Name}' under its own descendant '{parent!.Name}'", nameof(parent));

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = ActiveInHierarchy;
        var graph = Graph ?? parent?.Graph;
        var oldParent = _parent;

        DetachFromParent();
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            InvalidateWorld();
            SetGraphRecursive(parent.Graph);
        }
        else if (graph is not null)
        {
            graph.AddRoot(this, graph.ActiveScene);
        }

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }

        if (graph is not null)
        {
            var nowActive = ActiveInHierarchy;
            if (nowActive && !wasActive)
                graph.Activate(this);
            else if (!nowActive && wasActive)
                graph.Deactivate(this);
            graph.NotifyHierarchyChanged(this, oldParent, parent);
        }

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.ForgetPlacedChild(this);
            _parent = null;
            InvalidateWorld();
        }
        else if (OwnScene is not null)
        {
            OwnScene.RootList.Remove(this);
            OwnScene = null;
        }
    }

    /// <summary>Puts a freshly built child under this object without any hook (template building).</summary>
    internal void AdoptBuiltChild(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
        child.InvalidateWorld();
    }

    internal void SetGraphRecursive(SceneGraph? graph)
    {
        Graph = graph;
        foreach (var c in _children)
            c.SetGraphRecursive(graph);
    }

    public int SiblingIndex
    {
        get => _parent is not null ? _parent._children.IndexOf(this) : OwnScene?.RootList.IndexOf(this) ?? 0;
        set
        {
            var list = _parent?._children ?? OwnScene?.RootList;
            if (list is null)
                return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Graph?.NotifyHierarchyChanged(this, _parent, _parent);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a descendant by a path of child names separated by '/', switched off or not; "" is this object.</summary>
    public SceneObject? Find(string path)
    {
        if (path.Length == 0)
            return this;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of child names from <paramref name="ancestor"/> (or the root) down to this object.</summary>
    public string PathFrom(SceneObject? ancestor = null)
    {
        var parts = new List<string>();
        for (var o = this; o is not null && o != ancestor; o = o._parent)
            parts.Add(o.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
            if (p == ancestor)
                return true;
        return false;
    }

    // ---- components ----

    /// <summary>Adds a component; on an active object its creation step (and switched-on hook) runs at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Adds a component made ahead with <c>new</c> and never attached to an object: it comes to life as one made by
    /// <see cref="AddComponent{T}()"/> would, so the event that gives an object a component need not make one then.
    /// </summary>
    public T AddComponentMadeAhead<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObjectOrNull is not null || component.Stage != ComponentStage.Attached)
            throw new ArgumentException($"{component.GetType().Name} has been on an object already; only a component never attached can be added", nameof(component));
        return (T)AddComponent((Component)component);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'");
        AttachBuiltComponent(component);
        if (Graph is not null && ActiveInHierarchy)
            Graph.BringToLife(component);
        return component;
    }

    /// <summary>Attaches a component without running any hook (template building, or an inactive object).</summary>
    internal void AttachBuiltComponent(Component component)
    {
        if (component.SceneObjectOrNull is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObjectOrNull.Name}'");
        component.Attach(this);
        component.Hooks = HookMasks.For(component.GetType());
        _components.Add(component);
    }

    internal void RemoveComponentQuietly(Component component)
    {
        _components.Remove(component);
        component.Detach();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.Stage != ComponentStage.Destroyed && !c.DestroyRequested)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.Stage != ComponentStage.Destroyed && !c.DestroyRequested)
                return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.Stage != ComponentStage.Destroyed && !c.DestroyRequested)
                results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or its descendants (pre-order); switched-off objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf)
                continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> results, bool includeInactive)
        {
            o.GetComponents(results);
            foreach (var child in o._children)
                if (includeInactive || child._activeSelf)
                    Collect(child, results, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or its parents; switched-off objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the object and everything below it at the end of the frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.Graph is null)
        {
            obj.IsDestroyed = true;
            return;
        }
        obj.Graph.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object and everything below it now.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj.Graph is null)
        {
            obj.IsDestroyed = true;
            return;
        }
        obj.Graph.DestroyNow(obj);
    }

    /// <summary>Keeps this object (made a root if it is not one) alive across scene loads.</summary>
    public void PersistAcrossSceneLoads() => Graph?.MakePersistent(this);

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;
}
