/*
 * Loads each JSON file found under the Content folder beside the test binaries, as a data asset or
 * as a template depending on what the content manager says it is, then boots the game and runs 30
 * frames to check that the first scene is active.
 */
namespace Swivel.Game.Tests.Content;

public sealed class ShippedContentTests : IDisposable
{
    private readonly GameWorld _world = new(shippedContent: true);

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Resources()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the case order independent of culture. The slice drops the five
        // characters of ".json", so Levels/A.json under the root becomes the resource path
        // Levels/A.
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^5]);
        return data;
    }

    [Theory, MemberData(nameof(Resources))]
    public void Every_shipped_content_file_loads(string resourcePath)
    {
        var content = _world.Runtime.Content;
        if (content.IsDataAsset(resourcePath))
            Assert.NotNull(content.LoadAsset(typeof(Swivel.Engine.Content.DataAsset), resourcePath));
        else
            Assert.NotNull(content.LoadTemplate(resourcePath));
    }

    [Fact]
    public void The_first_scene_boots_and_runs()
    {
        GameHost.Boot(_world.Runtime);
        _world.Frames(30);
        Assert.Equal(GameHost.FirstScene, _world.Runtime.Scene.ActiveScene.Name);
    }
}
