namespace Swivel.Engine.Scene;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class LoadedScene
{
    internal LoadedScene(string name) => Name = name;

    public string Name { get; }

    internal List<SceneObject> RootList { get; } = new();

    public IReadOnlyList<SceneObject> Roots => RootList;

    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
