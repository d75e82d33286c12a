using System.Collections.Generic;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

/// <summary>
/// Paints an employee's shapes at creation: shirt, skin, hair and trousers each in one colour over the listed parts, so
/// that a template variant or a level changes a person's look with one value instead of one per body part.
/// </summary>
public class EmployeeOutfit : Component
{
    public Rgba m_shirt = Rgba.Hex("#4D96FF");
    public Rgba m_skin = Rgba.Hex("#E0AC69");
    public Rgba m_hair = Rgba.Hex("#3B2A20");
    public Rgba m_trousers = Rgba.Hex("#3D405B");

    public List<ShapeRenderer> m_shirtParts = new();
    public List<ShapeRenderer> m_skinParts = new();
    public List<ShapeRenderer> m_hairParts = new();
    public List<ShapeRenderer> m_trouserParts = new();

    protected override void OnCreate()
    {
        Paint(m_shirtParts, m_shirt);
        Paint(m_skinParts, m_skin);
        Paint(m_hairParts, m_hair);
        Paint(m_trouserParts, m_trousers);
    }

    private static void Paint(List<ShapeRenderer> parts, Rgba colour)
    {
        foreach (var part in parts)
            if (part is { IsAlive: true })
                part.Colour = colour;
    }
}
