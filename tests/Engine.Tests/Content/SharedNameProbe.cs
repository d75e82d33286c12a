/// <summary>A component in the global namespace whose short name a namespaced test type shares.</summary>
public sealed class SharedNameProbe : Swivel.Engine.Scene.Component
{
}
