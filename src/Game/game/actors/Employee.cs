using Swivel.Engine.Scene;

/// <summary>An office worker that walks, sits or stands, and falls as a ragdoll when the chair hits it.</summary>
public class Employee : Component
{
}
