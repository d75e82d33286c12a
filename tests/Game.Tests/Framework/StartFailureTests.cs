/*
 * Sets two start-up failures apart: missing content makes GameHost.Boot throw a ContentException
 * that names what is missing, while a data directory that cannot be made only turns the result of
 * Program.StartJitProfile to false.
 */
using Swivel.Engine.Content;

namespace Swivel.Game.Tests.Framework;

/// <summary>A game that cannot start says why in one line, instead of running on with nothing to show.</summary>
public sealed class StartFailureTests
{
    [Theory]
    [InlineData(false, "Main.json", "the first scene is missing")]
    [InlineData(true, "Content", "the Content folder is missing")]
    public void A_missing_first_scene_or_content_folder_stops_the_boot_with_a_content_error(bool removeFolder, string named, string why)
    {
        using var world = new GameWorld();
        // A new world has a Content folder but no Main scene, so the other case needs no
        // preparation.
        if (removeFolder)
            Directory.Delete(world.ContentRoot, recursive: true);

        var e = Assert.Throws<ContentException>(() => GameHost.Boot(world.Runtime));

        Assert.EndsWith(named, e.File);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_leaves_the_start_without_its_compile_profile_instead_of_stopping_it()
    {
        // No directory can be created beneath an ordinary file, so the path built from it must
        // fail.
        var file = Path.GetTempFileName();
        try
        {
            Assert.False(Program.StartJitProfile(Path.Combine(file, "swivel")));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
