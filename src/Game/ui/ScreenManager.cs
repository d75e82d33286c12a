using System;
using System.Collections.Generic;
using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRCore.Utils;

namespace UI
{
    /// <summary>
    /// The stack of full-screen pages under the root canvas. The top screen is the only one switched on; screens below
    /// it stay alive, switched off; a screen that leaves the stack is switched off and destroyed at the end of the frame.
    /// A new screen is created (and its creation step runs) before the screen it covers or replaces is switched off.
    /// </summary>
    public class ScreenManager : MonoSingleton<ScreenManager>
    {
        // The engine's canvas carries its own scaler (reference resolution, match), so one field holds both.
        protected Canvas? m_canvas;
        protected Stack<Screen> m_screenStack = new Stack<Screen>();
        protected List<Screen> m_screensToDestory = new List<Screen>();

        /// <summary>Does nothing.</summary>
        public override void Init()
        {
        }

        /// <summary>Sets the canvas under which screens are created.</summary>
        public void SetRootCanvas(Canvas? canvas) => m_canvas = canvas;

        public Canvas? GetCanvas() => m_canvas;

        /// <summary>The screen size the UI is designed for (zero without a root canvas).</summary>
        public Vector2 GetCanvasRefResolution() => m_canvas is null ? Vector2.Zero : m_canvas.ReferenceResolution;

        /// <summary>Width and height of the root canvas's layout rectangle, in canvas units (zero without a root canvas).</summary>
        public Vector2 GetCanvasResolution() => m_canvas is null ? Vector2.Zero : m_canvas.Rect.Rect.Size;

        /// <summary>The screen template at a resource path (loaded once and kept by the content library).</summary>
        public Template GetScreenModel(string screenName) => Runtime.Current.Content.LoadTemplate(screenName);

        public Screen PushScreen(string screenName, bool pushBehind) => PushScreen(GetScreenModel(screenName), pushBehind);

        /// <summary>Puts a new copy of <paramref name="screen"/> on top; the screen it covers stays on the stack, switched off.</summary>
        public Screen PushScreen(Template screen, bool pushBehind)
        {
            var copy = CreateScreen(screen);
            var previous = m_screenStack.Count > 0 ? m_screenStack.Peek() : null;
            m_screenStack.Push(copy);
            if (pushBehind && previous is not null)
                copy.SceneObject.SiblingIndex = previous.SceneObject.SiblingIndex;
            DoScreenSwap(previous, copy);
            return copy;
        }

        public Screen ReplaceScreen(string screenName, bool pushBehind) => ReplaceScreen(GetScreenModel(screenName), pushBehind);

        /// <summary>Puts a new copy of <paramref name="screen"/> in place of the top screen, which is destroyed.</summary>
        public Screen ReplaceScreen(Template screen, bool pushBehind)
        {
            RequireScreen(nameof(ReplaceScreen));
            var copy = CreateScreen(screen);
            var popped = m_screenStack.Pop();
            if (pushBehind)
                copy.SceneObject.SiblingIndex = popped.SceneObject.SiblingIndex;
            m_screensToDestory.Add(popped);
            m_screenStack.Push(copy);
            DoScreenSwap(popped, copy);
            return copy;
        }

        public void ReplaceScreenAtStackLevel(string screenName, int stackLevel) => ReplaceScreenAtStackLevel(GetScreenModel(screenName), stackLevel);

        /// <summary>
        /// Destroys the screens above the first <paramref name="stackLevel"/> ones and puts a new copy of
        /// <paramref name="screen"/> on top. At level 0 the whole stack is replaced; at or above the current count nothing is
        /// removed and the old top stays on the stack, switched off.
        /// </summary>
        public Screen ReplaceScreenAtStackLevel(Template screen, int stackLevel)
        {
            RequireScreen(nameof(ReplaceScreenAtStackLevel));
            var copy = CreateScreen(screen);
            var previous = m_screenStack.Peek();
            while (m_screenStack.Count > stackLevel)
                m_screensToDestory.Add(m_screenStack.Pop());
            m_screenStack.Push(copy);
            DoScreenSwap(previous, copy);
            return copy;
        }

        public Screen ReplaceAllScreens(string screenName) => ReplaceScreenAtStackLevel(GetScreenModel(screenName), 0);

        public Screen ReplaceAllScreens(Template screen) => ReplaceScreenAtStackLevel(screen, 0);

        /// <summary>
        /// Destroys the top screen and switches the one below it back on. With fewer than two screens there is nothing to
        /// go back to, and nothing happens.
        /// </summary>
        public void PopScreen()
        {
            if (m_screenStack.Count < 2)
                return;
            var popped = m_screenStack.Pop();
            var revealed = m_screenStack.Peek();
            m_screensToDestory.Add(popped);
            DoScreenSwap(popped, revealed);
        }

        public Stack<Screen> GetScreenStack() => m_screenStack;

        public int GetScreenStackCount() => m_screenStack.Count;

        public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

        /// <summary>
        /// Switches the previous screen off and the new top on (a fresh copy already is; a screen revealed by a pop comes
        /// back on), then destroys (at the end of the frame) every screen that left the stack.
        /// </summary>
        protected void DoScreenSwap(Screen? prevScreen, Screen? newScreen)
        {
            if (prevScreen is not null && !prevScreen.SceneObject.IsDestroyed)
                prevScreen.SceneObject.SetActive(false);
            if (newScreen is not null && !newScreen.SceneObject.IsDestroyed)
                newScreen.SceneObject.SetActive(true);
            foreach (var screen in m_screensToDestory)
                SceneObject.Destroy(screen.SceneObject);
            m_screensToDestory.Clear();
            if (newScreen is not null)
                TRCore.Debugging.SessionLog.Note(TRCore.Debugging.SharedSystems.Systems.SCREEN_MANAGER, $"screen shown: {newScreen.SceneObject.Name}");
        }

        /// <summary>A copy of the template under the root canvas, keeping the template's local layout; its creation step runs now.</summary>
        private Screen CreateScreen(Template model)
        {
            if (m_canvas is null || !m_canvas.IsAlive)
                throw new InvalidOperationException($"cannot show screen '{model.ResourcePath}': no root canvas (call SetRootCanvas first)");
            var copy = model.Copy(m_canvas.SceneObject);
            var screen = copy.GetComponent<Screen>();
            if (screen is null)
            {
                SceneObject.DestroyImmediate(copy);
                throw new InvalidOperationException($"template '{model.ResourcePath}' has no Screen component on its root");
            }
            return screen;
        }

        private void RequireScreen(string operation)
        {
            if (m_screenStack.Count == 0)
                throw new InvalidOperationException($"{operation} needs a screen on the stack; push one first");
        }
    }
}
