using System.Numerics;
using Swivel.Engine;
using Swivel.Engine.Input;

/// <summary>The pointer position divided by the screen width (both components).</summary>
public static class InputExtension
{
    public static Vector2 unescaledMousePosition
    {
        get
        {
            var width = Runtime.Current.Device.ScreenWidth;
            return PointerInput.Position / width;
        }
    }
}
