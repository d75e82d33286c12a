using Swivel.Engine.Scene;

/// <summary>The player's rolling office chair.</summary>
public class OfficeChair : Component
{
}
