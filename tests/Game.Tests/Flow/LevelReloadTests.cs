/*
 * Edits level content on disk while a level is being played, presses F5 and checks which level is
 * in play afterwards. The constructor writes two levels, starts a manager over them and adds the
 * reloader to a scene object of its own. A good reload raises the reloader's count, clears its
 * last error and replaces the level object. A failed one sets the error and leaves both the count
 * and the level as they were.
 */
using Swivel.Engine.Input;
using Swivel.Engine.Scene;

namespace Swivel.Game.Tests.Flow;

/// <summary>
/// F5 for level authors: the current level is read again from its file and the round restarts with it; broken content
/// shows its one-line error and the level that was playing stays.
/// </summary>
public sealed class LevelReloadTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly LevelReloader _reloader;

    public LevelReloadTests()
    {
        _world.WriteContent("Levels/L0", LevelFixture.Level(LevelFixture.Exit, sequential: false, name: "First"));
        _world.WriteContent("Levels/L1", LevelFixture.Level(LevelFixture.Exit, sequential: false, name: "Second"));
        LevelFixture.StartManager(_world, 2);
        _reloader = new SceneObject("Reload").AddComponent<LevelReloader>();
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    private void PressF5()
    {
        _world.Input.PressKey(Key.F5);
        _world.Frames(2);
    }

    /// <summary>
    /// Read afresh each time; tests keep the earlier level in a local to compare the two.
    /// </summary>
    private static Level Current => LevelManager.Instance!.m_currentLevel!;

    [Fact]
    public void F5_reads_the_edited_level_file_and_restarts_the_round_with_it()
    {
        var before = Current;
        // The fixture writes the short description as "short First", so this replacement is the
        // one edit the reload has to pick up.
        _world.WriteContent("Levels/L0", LevelFixture.Level(LevelFixture.Exit, sequential: false, name: "First").Replace("short First", "edited"));

        PressF5();

        Assert.Equal(1, _reloader.Reloads);
        Assert.True(before.SceneObject.IsDestroyed);
        Assert.Equal("edited", Current.m_levelDescShort);
        Assert.Equal("", _reloader.LastError);
    }

    /// <summary>
    /// Three kinds of failure: a misspelt field, reported by its path in the JSON; a template that
    /// does not exist, reported by its name; and JSON that breaks off, reported by line.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "First", "components": [ { "type": "Level", "m_levelTme": 3 } ] }""", "Levels/L0.json at /components/0/m_levelTme")]
    [InlineData("""{ "name": "First", "children": [ { "template": "Prefabs/Gone" } ] }""", "Prefabs/Gone")]
    [InlineData("""{ "name": "First", """, "Levels/L0.json at line")]
    public void Broken_content_shows_one_line_naming_the_file_and_place_and_the_old_level_plays_on(string broken, string named)
    {
        var before = Current;
        _world.WriteContent("Levels/L0", broken);

        PressF5();

        Assert.Contains(named, _reloader.LastError);
        Assert.DoesNotContain('\n', _reloader.LastError);
        // The same object, not an equal copy: a failed read must leave the level in play
        // untouched.
        Assert.Same(before, Current);
        Assert.True(before.IsAlive);
        Assert.Equal(0, _reloader.Reloads);

        // Mended, the next F5 works, and the other levels were never touched.
        _world.WriteContent("Levels/L0", LevelFixture.Level(LevelFixture.Exit, sequential: false, name: "First"));
        // The error is still set from the failed attempt, so this also shows that a good reload
        // clears it.
        PressF5();
        Assert.Equal(1, _reloader.Reloads);
        Assert.Equal("", _reloader.LastError);
        Assert.Equal("short First", Current.m_levelDescShort);
    }
}
