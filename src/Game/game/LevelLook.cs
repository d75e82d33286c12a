using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;

/// <summary>
/// The look of a level's floor of the building: its palette (floor, walls, accent; used by every tinted shape of the
/// level instead of the palette manager's pick), the sun's colour and strength, the two ambient colours and the colour
/// behind the room. Set on the level's root; applied when the level comes to life. The defaults are the open-plan
/// office's, so a level that sets nothing looks as the first floor does.
/// </summary>
public class LevelLook : Component
{
    public OfficePalette? m_palette;
    public Rgba m_lightColour = Rgba.Hex("#FFF1DC");
    public float m_lightIntensity = 1f;
    public Rgba m_ambientSky = Rgba.Hex("#808A99");
    public Rgba m_ambientGround = Rgba.Hex("#6E6458");
    public Rgba m_background = Rgba.Hex("#CFE3F2");

    protected override void OnCreate()
    {
        if (DirectionalLight.Main is { } light)
        {
            light.Colour = m_lightColour;
            light.Intensity = m_lightIntensity;
            light.AmbientSky = m_ambientSky;
            light.AmbientGround = m_ambientGround;
        }
        if (Camera.Main is { } camera)
            camera.ClearColour = m_background;
    }

    /// <summary>The palette the level of <paramref name="obj"/> asks for, if its root has a look with one.</summary>
    public static OfficePalette? PaletteFor(SceneObject obj) =>
        obj.GetComponentInParent<Level>(includeInactive: true)?.GetComponent<LevelLook>()?.m_palette;
}
