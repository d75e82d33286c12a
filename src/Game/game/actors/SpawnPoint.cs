using Swivel.Engine.Scene;

/// <summary>A marker for level data: where something starts. No behaviour of its own.</summary>
public class SpawnPoint : Component
{
}
