using System.Text.Json;

namespace Swivel.Game.Tests.Content;

/// <summary>The level list of the shipped first scene, read from its file (the level manager's m_levelData).</summary>
internal static class ShippedLevels
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The resource paths of m_levelData in list order, and the loop setting.</summary>
    public static IReadOnlyList<string> List(out int loopLastXLevels)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "Scenes", GameHost.FirstScene + ".json")));
        var manager = FindComponent(doc.RootElement, nameof(LevelManager)) ?? throw new InvalidOperationException("no LevelManager in the first scene");
        loopLastXLevels = manager.GetProperty("m_loopLastXLevels").GetInt32();
        return manager.GetProperty("m_levelData").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    /// <summary>The list index of the first playable level whose file holds every one of the given texts.</summary>
    public static int FirstWith(params string[] texts)
    {
        var list = List(out _);
        for (var i = 0; i < list.Count - 1; i++)
        {
            var text = File.ReadAllText(Path.Combine(ContentRoot, list[i] + ".json"));
            if (texts.All(t => text.Contains(t, StringComparison.Ordinal)))
                return i;
        }
        throw new InvalidOperationException($"no shipped level holds {string.Join(" and ", texts)}");
    }

    /// <summary>Spawns the level at <paramref name="path"/> as the game does (at the origin, by a level manager) and lets it place its chair.</summary>
    public static Level Spawn(GameWorld world, string path)
    {
        var managers = new Swivel.Engine.Scene.SceneObject("Managers");
        managers.SetActive(false);
        managers.AddComponent<LevelManager>().DEBUG_LEVEL = world.Runtime.Content.LoadTemplate(path);
        managers.SetActive(true);
        world.Frames(2); // the level places its chair on its first frame
        return LevelManager.Instance!.m_currentLevel!;
    }

    private static JsonElement? FindComponent(JsonElement entry, string type)
    {
        if (entry.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
                if (c.TryGetProperty("type", out var t) && t.GetString() == type)
                    return c.Clone();
        if (entry.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                if (FindComponent(child, type) is { } found)
                    return found;
        return null;
    }
}
