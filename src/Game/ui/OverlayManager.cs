using System;
using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRCore.Utils;

namespace UI
{
    /// <summary>
    /// The stack of overlays on the overlay canvas (above the screens, below the pop-ups). Only the top overlay is
    /// switched on; closing it switches the one below back on. Closed overlays are destroyed at the end of the frame.
    /// </summary>
    public class OverlayManager : MonoSingleton<OverlayManager>
    {
        public Canvas? m_canvas;

        private readonly List<Overlay> m_stack = new();

        /// <summary>The overlay on top, or null.</summary>
        public Overlay? Top => m_stack.Count > 0 ? m_stack[^1] : null;

        public int Count => m_stack.Count;

        /// <summary>True when an overlay of type T is on the stack.</summary>
        public bool IsOpen<T>() where T : Overlay => Find<T>() is not null;

        /// <summary>The topmost overlay of type T on the stack, or null.</summary>
        public T? Find<T>() where T : Overlay
        {
            for (var i = m_stack.Count - 1; i >= 0; i--)
                if (m_stack[i] is T found)
                    return found;
            return null;
        }

        /// <summary>Shows a copy of the overlay template at <paramref name="resourcePath"/> on top; its creation step runs now.</summary>
        /// <exception cref="InvalidOperationException">There is no overlay canvas, or the template has no <typeparamref name="T"/> on its root.</exception>
        public T Open<T>(string resourcePath) where T : Overlay
        {
            var canvas = m_canvas is { IsAlive: true } c ? c : throw new InvalidOperationException($"cannot show overlay '{resourcePath}': the overlay manager has no canvas");
            var copy = Runtime.Current.Content.LoadTemplate(resourcePath).Copy(canvas.SceneObject);
            var overlay = copy.GetComponent<T>();
            if (overlay is null)
            {
                SceneObject.DestroyImmediate(copy);
                throw new InvalidOperationException($"template '{resourcePath}' has no {typeof(T).Name} on its root");
            }
            Top?.SceneObject.SetActive(false);
            m_stack.Add(overlay);
            TRCore.Debugging.SessionLog.Note(TRCore.Debugging.SharedSystems.Systems.SCREEN_MANAGER, $"overlay shown: {copy.Name}");
            return overlay;
        }

        /// <summary>Takes an overlay (and any above it) off the stack.</summary>
        public void Close(Overlay overlay)
        {
            var index = m_stack.IndexOf(overlay);
            if (index < 0)
                return;
            for (var i = m_stack.Count - 1; i >= index; i--)
            {
                var closing = m_stack[i];
                m_stack.RemoveAt(i);
                closing.OnClosed();
                if (!closing.SceneObject.IsDestroyed)
                    SceneObject.Destroy(closing.SceneObject);
            }
            Top?.SceneObject.SetActive(true);
        }

        /// <summary>Closes every overlay.</summary>
        public void CloseAll()
        {
            if (m_stack.Count > 0)
                Close(m_stack[0]);
        }
    }
}
