namespace Swivel.Engine.Rendering;

/// <summary>What a camera clears before drawing its view.</summary>
public enum CameraClear
{
    /// <summary>Fills its viewport with its clear colour.</summary>
    Colour,
    /// <summary>Keeps what earlier cameras drew and only clears depth, so it draws over them.</summary>
    DepthOnly,
}
