namespace Swivel.Engine.Scene;

/// <summary>Finding components and objects in the loaded scenes of the current runtime.</summary>
public static class Find
{
    /// <summary>The first component of type T (or a subtype or an interface) on an active object; switched-off objects only when asked.</summary>
    public static T? First<T>(bool includeInactive = false) where T : class => Runtime.Current.Scene.FindFirst<T>(includeInactive);

    public static List<T> All<T>(bool includeInactive = false) where T : class => Runtime.Current.Scene.FindAll<T>(includeInactive);

    public static SceneObject? ByName(string name) => Runtime.Current.Scene.FindByName(name);

    public static List<SceneObject> WithTag(string tag) => Runtime.Current.Scene.FindAllWithTag(tag);
}
