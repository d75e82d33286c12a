using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;

/// <summary>Shows the level number (stored progress plus an offset) once, when it comes to life.</summary>
public class LevelDisplay : Component
{
    public TextLabel? m_textMesh;
    public TextLabel? m_text;
    public int m_offset = 1;
    public string m_prefex = "";

    protected override void OnCreate()
    {
        var text = m_prefex + (GameProgressManager.Level + m_offset);
        if (m_textMesh is not null)
            m_textMesh.Text = text;
        if (m_text is not null)
            m_text.Text = text;
    }
}
