using System.Numerics;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Content;

/// <summary>An object tree loaded from a content file, copied into the scene as often as needed.</summary>
public sealed class Template
{
    private ObjectEntry? _rootEntry;

    internal Template(ContentLibrary library, string resourcePath, string file)
    {
        Library = library;
        ResourcePath = resourcePath;
        File = file;
    }

    internal ContentLibrary Library { get; }

    /// <summary>The path under Content without extension, e.g. "Prefabs/Screens/GameScreen".</summary>
    public string ResourcePath { get; }

    internal string File { get; }

    internal bool IsLoaded => _rootEntry is not null;

    internal ObjectEntry RootEntry => _rootEntry ?? throw new InvalidOperationException($"template {ResourcePath} is still loading");

    internal void SetRootEntry(ObjectEntry entry) => _rootEntry = entry;

    /// <summary>The name the copy's root gets.</summary>
    public string RootName => RootEntry.Name ?? ResourcePath.Split('/')[^1];

    /// <summary>Copies the template as a new root of the active scene.</summary>
    public SceneObject Copy() => CopyInto(null, null, null);

    /// <summary>Copies the template directly under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Copy(SceneObject? parent) => CopyInto(parent, null, null);

    /// <summary>Copies the template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Copy(Vector3 position, Quaternion rotation, SceneObject? parent = null) => CopyInto(parent, position, rotation);

    /// <summary>
    /// Copies the template at a world position and rotation (optionally under a parent) for <paramref name="seconds"/>
    /// of scaled time, counted as <see cref="SceneObject.Destroy(SceneObject, float)"/> counts a delay. When the time is
    /// up the copy is switched off, taken from under its parent and kept, and a later call hands it out again, started
    /// over as a new copy; a copy
    /// with a collider or a body is destroyed instead. For short effects that go off again and again: the copy must not
    /// be destroyed or kept by the caller beyond its time.
    /// </summary>
    public SceneObject CopyFor(float seconds, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            var copy = Copy(position, rotation, parent);
            SceneObject.Destroy(copy, seconds);
            return copy;
        }
        return (parent?.Graph ?? Runtime.Current.Scene).BriefCopies.Copy(this, seconds, position, rotation, parent);
    }

    /// <summary>
    /// Makes copies for <see cref="CopyFor"/> ahead of time, switched off and kept, until <paramref name="count"/> are
    /// kept, so that the first effects of a round cost no copy in the middle of play. Nothing of them runs until they
    /// are handed out.
    /// </summary>
    public void PrepareBriefCopies(int count = 1) => Runtime.Current.Scene.BriefCopies.Prepare(this, count);

    /// <summary>Copies the template and returns the first <typeparamref name="T"/> on the copy's root.</summary>
    public T Copy<T>(SceneObject? parent = null) where T : class =>
        Copy(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template {ResourcePath} has no {typeof(T).Name} on its root");

    private SceneObject CopyInto(SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        var graph = parent?.Graph ?? Runtime.Current.Scene;
        var root = BuildDetached();
        if (parent is not null)
        {
            parent.AdoptBuiltChild(root);
            root.SetGraphRecursive(graph);
        }
        else
        {
            graph.AddRoot(root, graph.ActiveScene);
        }
        if (position is { } p)
            root.Position = p;
        if (rotation is { } r)
            root.Rotation = r;
        if (parent is not null)
            graph.NotifyHierarchyChanged(root, null, parent);
        if (root.ActiveInHierarchy)
        {
            // A copy whose creation steps copy the same template again would never finish (and would end the
            // process when the stack runs out): that is bad content, said as such.
            if (_creating > 0)
                throw new ContentException(File, "", $"a copy of '{ResourcePath}' copies '{ResourcePath}' again while it is being created, which never ends");
            _creating++;
            try
            {
                graph.Activate(root);
            }
            finally
            {
                _creating--;
            }
        }
        return root;
    }

    private int _creating;

    /// <summary>Builds a copy outside any scene: no hook runs and every reference is resolved.</summary>
    internal SceneObject BuildDetached()
    {
        var late = new List<Action>();
        var root = Build(late);
        foreach (var assign in late)
            assign();
        Built(root);
        return root;
    }

    /// <summary>Every component of a copy hears that its values are set, switched on or not (see <see cref="Component.AfterBuilt"/>).</summary>
    private static void Built(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
            c.AfterBuilt();
        foreach (var child in obj.ChildList)
            Built(child);
    }

    internal SceneObject Build(List<Action> late)
    {
        var context = new BuildContext { ScopeRoot = null!, LateAssignments = late };
        return Build(RootEntry, context, isRoot: true);
    }

    private SceneObject Build(ObjectEntry entry, BuildContext context, bool isRoot)
    {
        SceneObject obj;
        if (entry.Nested is not null)
        {
            obj = entry.Nested.Build(context.LateAssignments);
            if (isRoot)
                context = new BuildContext { ScopeRoot = obj, LateAssignments = context.LateAssignments };
            foreach (var o in entry.Overrides)
            {
                var target = obj.Find(o.Path) ?? throw new ContentException(File, o.Place, $"no object at path '{o.Path}' in {entry.Nested.ResourcePath}");
                var component = target.GetComponent(o.ComponentType) ?? throw new ContentException(File, o.Place, $"'{o.Path}' has no {o.ComponentType.Name} in {entry.Nested.ResourcePath}");
                PlainObjectNode.Apply(component, o.Fields, context);
            }
        }
        else
        {
            obj = new SceneObject(entry.Name ?? ResourcePath.Split('/')[^1], attachTo: null);
            if (isRoot)
                context = new BuildContext { ScopeRoot = obj, LateAssignments = context.LateAssignments };
        }
        if (entry.Name is not null) obj.Name = entry.Name;
        if (entry.Tag is not null) obj.Tag = entry.Tag;
        if (entry.Active is { } active) obj.SetActive(active);
        if (entry.Position is { } p) obj.LocalPosition = p;
        if (entry.Rotation is { } r) obj.LocalRotation = r;
        if (entry.Scale is { } s) obj.LocalScale = s;
        foreach (var cs in entry.Components)
        {
            var component = (Component)Activator.CreateInstance(cs.Type)!;
            obj.AttachBuiltComponent(component);
            PlainObjectNode.Apply(component, cs.Fields, context);
        }
        foreach (var child in entry.Children)
            obj.AdoptBuiltChild(Build(child, context, isRoot: false));
        return obj;
    }

    public override string ToString() => ResourcePath;
}
