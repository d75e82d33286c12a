using Swivel.Engine;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

namespace TRGameplay
{
    /// <summary>Keeps the picture at the designed portrait aspect by giving the camera a viewport with bars.</summary>
    public class CameraAutoFit : Component
    {
        public const float DESIGN_ASPECT = 0.56097174f;

        protected override void OnFirstFrame()
        {
            var camera = SceneObject.GetComponent<Camera>();
            if (camera is null)
                return;
            var device = Runtime.Current.Device;
            camera.Viewport = Fit(device.ScreenWidth, device.ScreenHeight);
        }

        /// <summary>The normalised viewport for a screen: bars above and below when it is narrower than the design, at the sides otherwise.</summary>
        public static ViewportRect Fit(int width, int height)
        {
            var a = ((float)width / height) / DESIGN_ASPECT;
            return a < 1f
                ? new ViewportRect(0f, (1f - a) * 0.5f, 1f, a)
                : new ViewportRect((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);
        }
    }
}
