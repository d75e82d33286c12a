using Swivel.Engine.Scene;

namespace Swivel.Engine.Rendering;

/// <summary>
/// The components of one drawable kind that are switched on, in the order they were switched on, for the drawing
/// layer to walk without searching the scene. Emptied when a runtime is disposed.
/// </summary>
internal static class SwitchedOnList<T> where T : Component
{
    private static readonly List<T> s_items = new();

    static SwitchedOnList() => StaticState.OnReset(() => s_items.Clear());

    public static IReadOnlyList<T> Items => s_items;

    /// <summary>Bumped on every change, so a sorted view knows when to sort again.</summary>
    public static int Version { get; private set; }

    public static void Add(T item)
    {
        if (s_items.Contains(item))
            return;
        s_items.Add(item);
        Version++;
    }

    public static void Remove(T item)
    {
        if (s_items.Remove(item))
            Version++;
    }
}
