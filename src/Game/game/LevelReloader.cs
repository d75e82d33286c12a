using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Gui;
using Swivel.Engine.Input;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using UI;

/// <summary>
/// For level authors: F5 reads the current level's files from disk again and restarts the round with them, while the
/// game runs. Broken content does not stop the game: its one-line error (file and place) shows at the top of the
/// window for a while and the level that was playing stays.
/// </summary>
public class LevelReloader : Component
{
    public const Key RELOAD_KEY = Key.F5;

    /// <summary>Real seconds an error line stays on screen.</summary>
    public const float ERROR_SECONDS = 8f;

    private GuiStyle? _errorStyle;
    private float _errorUntil = -1f;

    /// <summary>The last content error, or empty after a reload that worked.</summary>
    public string LastError { get; private set; } = "";

    public int Reloads { get; private set; }

    protected override void OnEveryFrame()
    {
        if (PointerInput.WasKeyPressed(RELOAD_KEY))
            Reload();
    }

    /// <summary>Reads the current level again and restarts the round; on broken content keeps the old level and shows why.</summary>
    public void Reload()
    {
        var manager = Find.First<LevelManager>();
        if (manager?.CurrentTemplate is not { } current)
            return;
        Template fresh;
        try
        {
            fresh = Runtime.Current.Content.ReloadTemplate(current.ResourcePath);
        }
        catch (ContentException e)
        {
            // The file as the author knows it, under the Content folder, keeps the line short.
            var root = Runtime.Current.Content.Root + System.IO.Path.DirectorySeparatorChar;
            LastError = e.Message.Replace(root, "", System.StringComparison.Ordinal);
            _errorUntil = Clock.RealTime + ERROR_SECONDS;
            Swivel.Engine.Services.Log.Warning($"reload: {e.Message}", this);
            return;
        }
        LastError = "";
        _errorUntil = -1f;
        Reloads++;
        manager.ReplaceCurrentTemplate(fresh);
        manager.Restart();
        // In play the round starts over with the fresh level: its objective pop-up and its clock from the top.
        if (ScreenManager.Instance?.GetCurrentScreen() is GameScreen)
            StartScreen.BeginRound();
    }

    protected override void OnGui()
    {
        if (LastError.Length == 0 || Clock.RealTime > _errorUntil || ImmediateGui.Current is not { } gui)
            return;
        // One line across the window: the text is sized to fit its width (a glyph is about half its size wide).
        var size = System.Math.Clamp((int)((gui.Width - 16f) / (0.5f * System.Math.Max(LastError.Length, 1))), 11, 18);
        if (_errorStyle is null || _errorStyle.FontSize != size)
            _errorStyle = new GuiStyle { FontSize = size, Background = Rgba.Hex("#B00020E6"), Content = Rgba.White };
        gui.Box(new GuiRect(0f, 0f, gui.Width, size + 14f), "", _errorStyle);
        gui.Label(new GuiRect(8f, 6f, gui.Width - 16f, size + 6f), LastError, _errorStyle);
    }
}
