namespace Swivel.Engine.Devices;

/// <summary>The part of the screen free of notches and rounded corners, in pixels from the bottom-left.</summary>
public readonly record struct SafeArea(float X, float Y, float Width, float Height);
