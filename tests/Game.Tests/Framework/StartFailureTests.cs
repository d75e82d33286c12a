/*
 * Covers two sides of starting up: a boot without its content must throw a one-line
 * ContentException naming what is missing, and the JIT compile profile must be written when
 * possible but never stop the start. The boot test works on a world's temporary Content folder,
 * the profile tests call Program's static methods on temporary paths.
 */
using Swivel.Engine.Content;

namespace Swivel.Game.Tests.Framework;

/// <summary>A game that cannot start says why in one line, instead of running on with nothing to show.</summary>
public sealed class StartFailureTests
{
    /// <summary>
    /// A plain GameWorld has an empty Content folder, so the first row fails on the scene file; the
    /// second deletes the folder itself.
    /// </summary>
    [Theory]
    [InlineData(false, "Main.json", "the first scene is missing")]
    [InlineData(true, "Content", "the Content folder is missing")]
    public void A_missing_first_scene_or_content_folder_stops_the_boot_with_a_content_error(bool removeFolder, string named, string why)
    {
        using var world = new GameWorld();
        if (removeFolder)
            Directory.Delete(world.ContentRoot, recursive: true);

        var e = Assert.Throws<ContentException>(() => GameHost.Boot(world.Runtime));

        Assert.EndsWith(named, e.File);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The order matters: start, compile something, finish, then await. The file is checked only
    /// after the wait returns.
    /// </summary>
    [Fact]
    public void The_compile_profile_ended_at_the_first_frame_is_on_disk_once_the_program_has_waited_for_it()
    {
        var data = Directory.CreateTempSubdirectory("swivel-profile-").FullName;
        try
        {
            Assert.True(Program.StartJitProfile(data));
            // Something for the profile to hold: a method this process has not compiled yet.
            Assert.Equal(3, CompiledNow<(int, long)>([default, default, default]));

            Program.FinishJitProfile();
            Program.AwaitJitProfile();

            var profile = new FileInfo(Path.Combine(data, Program.JitProfileFile));
            Assert.True(profile.Exists && profile.Length > 0, "the profile is not written when the wait returns");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The runtime compiles separate code for a value-type argument such as (int, long), so the
    /// first call gives the profile a method to record.
    /// </summary>
    private static int CompiledNow<T>(T[] items) => new List<T>(items).Count;

    [Fact]
    public void A_data_directory_that_cannot_be_made_leaves_the_start_without_its_compile_profile_instead_of_stopping_it()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The parent of this path is an existing file, so no directory can be created there,
            // and the call must return false instead of throwing.
            Assert.False(Program.StartJitProfile(Path.Combine(file, "swivel")));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
