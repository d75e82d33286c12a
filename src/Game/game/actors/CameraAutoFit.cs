using System;
using Swivel.Engine;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace TRGameplay
{
    /// <summary>
    /// Fits the camera to the window, whatever its shape, without bars: the view fills the window. A window wider
    /// than the designed portrait shape keeps the authored vertical field of view and so shows more of the room at
    /// the sides; a narrower one widens the vertical field of view until it shows as much across as the design does.
    /// Refitted every frame, so resizing the window or switching to fullscreen keeps it right.
    /// </summary>
    public class CameraAutoFit : Component
    {
        public const float DESIGN_ASPECT = 0.56097174f;

        private float _authoredFieldOfView = -1f;

        protected override void OnFirstFrame() => Refit();

        protected override void OnAfterUpdates() => Refit();

        private void Refit()
        {
            var camera = SceneObject.GetComponent<Camera>();
            if (camera is null)
                return;
            if (_authoredFieldOfView < 0f)
                _authoredFieldOfView = camera.FieldOfView;
            var device = Runtime.Current.Device;
            camera.Viewport = ViewportRect.Full;
            camera.FieldOfView = FieldOfViewFor(device.ScreenWidth, device.ScreenHeight, _authoredFieldOfView);
        }

        /// <summary>The vertical field of view in degrees that shows at least the design's width of the scene on a screen of this size.</summary>
        public static float FieldOfViewFor(int width, int height, float designFieldOfView)
        {
            if (width <= 0 || height <= 0)
                return designFieldOfView;
            var a = ((float)width / height) / DESIGN_ASPECT;
            if (a >= 1f)
                return designFieldOfView;
            var halfTan = MathF.Tan(designFieldOfView * 0.5f * MathF.PI / 180f) / a;
            return MathF.Min(2f * MathF.Atan(halfTan) * 180f / MathF.PI, 120f);
        }

        /// <summary>The letterboxed viewport that would keep the design's shape exactly: bars above and below on a narrower screen, at the sides on a wider one.</summary>
        public static ViewportRect Fit(int width, int height)
        {
            var a = ((float)width / height) / DESIGN_ASPECT;
            return a < 1f
                ? new ViewportRect(0f, (1f - a) * 0.5f, 1f, a)
                : new ViewportRect((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);
        }
    }
}
