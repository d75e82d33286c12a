namespace Swivel.Engine.Animation;

/// <summary>How a curve is read outside its first and last keys.</summary>
public enum CurveWrap
{
    Clamp,
    Loop,
    PingPong,
}
