/*
 * Wraps Scenes so callers can load or unload by name and get false when the name is invalid or not
 * loaded.
 */
using Swivel.Engine.Scene;

namespace TRGameplay
{
    /// <summary>Small scene-loading helpers over the engine's scene helper.</summary>
    public static class SceneHelper
    {
        public enum LoadMode
        {
            Single,
            Additive,
        }

        public static void ReloadScene() => Scenes.Reload();

        public static bool LoadSceneByName(string m_name, LoadMode mode = LoadMode.Single)
        {
            if (!IsSceneValid(m_name))
                return false;
            Scenes.Load(m_name, mode == LoadMode.Additive);
            return true;
        }

        /// <summary>
        /// The null-or-empty test runs first, so Scenes.IsValid is asked only about a non-empty
        /// name.
        /// </summary>
        public static bool IsSceneValid(string m_name) => !string.IsNullOrEmpty(m_name) && Scenes.IsValid(m_name);

        public static bool UnloadScene(string m_name)
        {
            foreach (var scene in Swivel.Engine.Runtime.Current.Scene.LoadedScenes)
            {
                if (scene.Name == m_name)
                {
                    // The return right after this call keeps the loop from stepping on through
                    // LoadedScenes, which the unload may change.
                    Scenes.Unload(m_name);
                    return true;
                }
            }
            return false;
        }
    }
}
