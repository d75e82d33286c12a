using System.Reflection;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Content;

/// <summary>An editor-wired list of parameterless callbacks: (object, component type, method) entries plus any added in code.</summary>
public sealed class CallbackList
{
    private readonly List<Entry> _entries = new();
    private readonly List<Action> _added = new();

    internal readonly record struct Entry(SceneObject? Target, Type ComponentType, MethodInfo Method);

    public int Count => _entries.Count + _added.Count;

    internal void AddWired(SceneObject? target, Type componentType, MethodInfo method) => _entries.Add(new Entry(target, componentType, method));

    public void Add(Action callback) => _added.Add(callback);

    public void Remove(Action callback) => _added.Remove(callback);

    public void Clear()
    {
        _entries.Clear();
        _added.Clear();
    }

    /// <summary>Calls every wired callback whose object still exists, then the ones added in code, in order.</summary>
    public void Invoke()
    {
        foreach (var e in _entries)
        {
            if (e.Target is null || e.Target.IsDestroyed)
                continue;
            var component = e.Target.GetComponent(e.ComponentType);
            if (component is not null)
                e.Method.Invoke(component, null);
        }
        foreach (var a in _added.ToArray())
            a();
    }
}
