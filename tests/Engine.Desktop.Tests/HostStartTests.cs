/*
 * Runs DesktopHost.Run from start to finish with small games built from callbacks, and checks on
 * which thread, how often and in what order those callbacks are made. Each test creates an empty
 * content folder under its own temporary root and limits the run to a few frames, so that Run
 * returns by itself. The callbacks store what they see in local variables, which are mostly
 * asserted after the run has ended.
 */
using Swivel.Engine.Content;
using Swivel.Engine.Hosting;
using Swivel.Engine.Storage;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Desktop.Tests;

/// <summary>The host boots the game on a worker while the window opens; a boot that fails there is handled on the window's thread as before.</summary>
public sealed class HostStartTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("swivel-host-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boot_that_fails_on_the_worker_reaches_the_game_as_it_was_thrown_and_the_game_still_shuts_down(bool brokenContent)
    {
        var content = Path.Combine(_root, "Content");
        Directory.CreateDirectory(content);
        Exception? crash = null;
        var shutdowns = 0;
        var bootThread = 0;
        var game = new DesktopHost.Game(
            CreateRuntime: (device, input) => new Runtime(new RuntimeOptions { ContentRoot = content, Device = device, Input = input }),
            Boot: _ =>
            {
                // Recorded before the throw, so the thread comparison at the end holds for both
                // kinds of failure.
                bootThread = Environment.CurrentManagedThreadId;
                throw brokenContent ? new ContentException("Scenes/Main.json", "$.name", "is missing") : new InvalidOperationException("boot failed");
            },
            Shutdown: _ => shutdowns++,
            Crashed: (_, e) => crash = e);

        // Each branch below calls this exactly once, so the shutdown count of 1 refers to a single
        // run.
        int Run() => DesktopHost.Run(new HostOptions { Frames = 1 }, Path.Combine(_root, "data"), game);

        if (brokenContent)
        {
            // Broken content goes on to the program, which names it in one line.
            Assert.Contains("Scenes/Main.json", Assert.Throws<ContentException>(() => Run()).Message);
            Assert.Null(crash);
        }
        else
        {
            // Any other failure does not leave Run as an exception: the game receives it through
            // Crashed, and the caller sees exit code 1.
            Assert.Equal(1, Run());
            Assert.Equal("boot failed", Assert.IsType<InvalidOperationException>(crash).Message);
        }
        Assert.Equal(1, shutdowns);
        Assert.NotEqual(Environment.CurrentManagedThreadId, bootThread);
    }

    [DisplayFact]
    public void The_first_frame_drawn_is_told_once_after_its_update_and_before_the_next_frame()
    {
        var content = Path.Combine(_root, "Content");
        Directory.CreateDirectory(content);
        Runtime? running = null;
        var framesWhenTold = new List<long>();
        var windowThread = Environment.CurrentManagedThreadId;
        var toldOn = 0;
        var game = new DesktopHost.Game(
            CreateRuntime: (device, input) => running = new Runtime(new RuntimeOptions { ContentRoot = content, Device = device, Input = input }),
            Boot: _ => { },
            Shutdown: _ => { },
            FirstFrameDrawn: () =>
            {
                framesWhenTold.Add(running!.Clock.FrameCount);
                toldOn = Environment.CurrentManagedThreadId;
            });

        Assert.Equal(0, DesktopHost.Run(new HostOptions { Frames = 3 }, Path.Combine(_root, "data"), game));

        // Three frames run but the list has one entry, so the callback came once. The value 1
        // places it after the first update and before the second, which would have raised the
        // count to 2.
        Assert.Equal([1L], framesWhenTold);
        Assert.Equal(windowThread, toldOn);
    }

    [DisplayFact]
    public void What_the_boot_stores_is_on_disk_before_the_first_frame_and_the_frame_does_not_write_it_again()
    {
        var content = Path.Combine(_root, "Content");
        Directory.CreateDirectory(content);
        var data = Path.Combine(_root, "data");
        string? onDiskAtStart = null;
        // Starting at -1 keeps a callback that never ran apart from one that saw zero writes.
        var writesAtStart = -1;
        var writesAfterFrame = -1;
        var game = new DesktopHost.Game(
            CreateRuntime: (device, input) => new Runtime(new RuntimeOptions { ContentRoot = content, DataDirectory = data, Device = device, Input = input }),
            Boot: runtime => runtime.Preferences.SetInt("launches", 1),
            Shutdown: runtime => writesAfterFrame = runtime.Preferences.WriteCount,
            Started: (runtime, _) =>
            {
                writesAtStart = runtime.Preferences.WriteCount;
                onDiskAtStart = File.ReadAllText(Path.Combine(data, PreferenceStore.FileName));
            });

        Assert.Equal(0, DesktopHost.Run(new HostOptions { Frames = 1 }, data, game));

        Assert.Contains("launches", onDiskAtStart);
        Assert.Equal(1, writesAtStart);
        // Read during shutdown, after the frame has run; a count still at 1 means that the frame
        // found nothing new to store.
        Assert.Equal(1, writesAfterFrame);
    }
}
