namespace Swivel.Game.Tests.Gameplay;

/// <summary>
/// Successive launches of the game over one data directory: each launch is a fresh runtime, and
/// <see cref="Relaunch"/> flushes the preference store first, as the game's pause and quit hooks do.
/// </summary>
public sealed class Launches : IDisposable
{
    private readonly string m_dataDirectory = Directory.CreateTempSubdirectory("swivel-launches-").FullName;
    private readonly Action<GameWorld>? m_writeContent;

    /// <param name="writeContent">Writes the templates and assets each launch needs (every launch has its own Content folder).</param>
    public Launches(Action<GameWorld>? writeContent = null)
    {
        m_writeContent = writeContent;
        World = Boot();
    }

    public GameWorld World { get; private set; }

    /// <summary>The preference file as text, after a flush (empty when nothing was ever stored).</summary>
    public string StoredFile
    {
        get
        {
            Swivel.Engine.Storage.Prefs.Save();
            var path = Path.Combine(m_dataDirectory, Swivel.Engine.Storage.PreferenceStore.FileName);
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
    }

    public GameWorld Relaunch()
    {
        Swivel.Engine.Storage.Prefs.Save();
        World.Dispose();
        World = Boot();
        return World;
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(m_dataDirectory, recursive: true); } catch (IOException) { }
    }

    private GameWorld Boot()
    {
        var world = new GameWorld(dataDirectory: m_dataDirectory);
        m_writeContent?.Invoke(world);
        return world;
    }
}
