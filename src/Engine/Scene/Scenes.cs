using Swivel.Engine.Content;

namespace Swivel.Engine.Scene;

/// <summary>The scene helper: load (alone or added), reload and unload scenes by name, at the end of the frame.</summary>
public static class Scenes
{
    public static string ActiveName => Runtime.Current.Scene.ActiveScene.Name;

    public static bool IsValid(string name) => Runtime.Current.Content.IsValidScene(name);

    public static void Load(string name, bool additive = false) => Runtime.Current.RequestSceneLoad(name, additive);

    public static void Reload() => Load(ActiveName);

    public static void Unload(string name) => Runtime.Current.RequestSceneUnload(name);

    /// <summary>Loads a template by resource path from the current runtime's content.</summary>
    public static Template Template(string resourcePath) => Runtime.Current.Content.LoadTemplate(resourcePath);
}
