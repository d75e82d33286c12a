using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;

/// <summary>
/// Shows the level number (stored progress plus an offset) once, when it comes to life; while a level chosen on the
/// level-select screen is played, that level's number.
/// </summary>
public class LevelDisplay : Component
{
    public TextLabel? m_textMesh;
    public TextLabel? m_text;
    public int m_offset = 1;
    public string m_prefex = "";

    protected override void OnCreate()
    {
        var chosen = Swivel.Engine.Scene.Find.First<LevelManager>() is { m_chosenLevel: >= 0 } manager ? manager.m_chosenLevel + 1 : 0;
        var text = m_prefex + (chosen > 0 ? chosen : GameProgressManager.Level + m_offset);
        if (m_textMesh is not null)
            m_textMesh.Text = text;
        if (m_text is not null)
            m_text.Text = text;
    }
}
