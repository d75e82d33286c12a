/*
 * Checks which palette a level number picks, using content written into a fresh world for each
 * test. Manager writes the palette assets and a prefab that lists them, then loads and copies the
 * prefab, after which the static Instance is the configured manager. Picks are compared by
 * resource path. The remaining tests cover a manager without a list and a prefab that is refused
 * at load.
 */
using Swivel.Engine.Content;
using TRGameplay;

namespace Swivel.Game.Tests.Gameplay;

public sealed class PaletteTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private SimplePaletteManager Manager(int palettes)
    {
        for (var i = 0; i < palettes; i++)
            m_world.WriteContent($"Palettes/P{i}", """{ "assetType": "SimplePaletteScriptable" }""");
        var list = string.Join(", ", Enumerable.Range(0, palettes).Select(i => $"\"Palettes/P{i}\""));
        m_world.WriteContent("Prefabs/Palettes", $$"""{ "components": [ { "type": "SimplePaletteManager", "m_palettes": [ {{list}} ] } ] }""");
        m_world.Runtime.Content.LoadTemplate("Prefabs/Palettes").Copy();
        return SimplePaletteManager.Instance!;
    }

    /// <summary>
    /// Levels wrap by modulo that stays non-negative: with three palettes 7 gives 1, while -4
    /// leaves remainder -1 and so gives 2.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 3, 4, 7 }, new[] { 0, 1, 2, 0, 1, 1 })]
    [InlineData(1, new[] { 0, 1, 5, 100 }, new[] { 0, 0, 0, 0 })]
    [InlineData(3, new[] { -1, -3, -4 }, new[] { 2, 0, 2 })] // a negative level counts back from the end
    public void Levels_cycle_through_the_palettes(int palettes, int[] levels, int[] expected)
    {
        var manager = Manager(palettes);

        var picked = levels.Select(l => manager.GetPaletteForLevel(l)!.ResourcePath);

        Assert.Equal(expected.Select(i => $"Palettes/P{i}"), picked);
    }

    [Fact]
    public void A_manager_without_palettes_gives_none()
    {
        // No prefab is copied here, so Instance itself has to supply a manager, one with no
        // palettes.
        Assert.Null(SimplePaletteManager.Instance!.GetPaletteForLevel(3));
    }

    [Fact]
    public void A_template_with_an_empty_palette_list_is_refused_at_load()
    {
        m_world.WriteContent("Prefabs/NoPalettes", """{ "components": [ { "type": "SimplePaletteManager", "m_palettes": [] } ] }""");

        var error = Assert.Throws<ContentException>(() => m_world.Runtime.Content.LoadTemplate("Prefabs/NoPalettes"));

        Assert.Contains("NoPalettes.json", error.Message);
        Assert.Contains("m_palettes", error.Message);
    }
}
