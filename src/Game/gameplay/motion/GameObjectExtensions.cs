using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>Component lookups on scene objects.</summary>
public static class GameObjectExtensions
{
    /// <summary>
    /// The <typeparamref name="T"/> on the object itself (switched on or off), else the first one on it or its
    /// parents that are active in the hierarchy; none when there is none.
    /// </summary>
    public static T? GetComponentInSelfOrFirstParent<T>(this SceneObject go) where T : class =>
        go.GetComponent<T>() ?? go.GetComponentInParent<T>();
}
