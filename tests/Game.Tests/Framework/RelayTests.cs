/*
 * Shows what has reached the disk at each stage of a pause or a quit. Handlers on the high and low
 * priority events each log a line that includes Stored(), which reads the preference file at that
 * moment. A difference between the high line and the low line was therefore saved between the two
 * events. The tests raise the events through the runtime, through GameHost.Shutdown or through
 * window input handled by a frame, then compare the whole log in order.
 */
using Swivel.Engine.Storage;
using TRCore;
using TRCore.Events;
using TRCore.SaveData;

namespace Swivel.Game.Tests.Framework;

/// <summary>The order in which the start-up object relays pause and quit: listeners, statistics, save, listeners.</summary>
public sealed class RelayTests : IDisposable
{
    private readonly GameWorld _world = Launch.Boot();
    private readonly List<string> _order = new();

    public RelayTests()
    {
        // The handlers are added only after these frames, so the log holds nothing from start-up.
        // The expected lines show that a usage record is already on disk by then.
        _world.Frames(2);
        CoreEvents.highPriorityOnApplicationPause += p => _order.Add($"high pause {p}: {Stored()}");
        CoreEvents.lowPriorityOnApplicationPause += p => _order.Add($"low pause {p}: {Stored()}");
        CoreEvents.highPriorityOnApplicationQuit += () => _order.Add($"high quit: {Stored()}");
        CoreEvents.lowPriorityOnApplicationQuit += () => _order.Add($"low quit: {Stored()}");
    }

    public void Dispose() => _world.Dispose();

    // What the preference file on disk holds of the usage statistics at this moment.
    private string Stored()
    {
        var stats = Launch.StoredBucket(_world.DataDirectory, BucketUseStats.BUCKET_KEY);
        if (stats is null)
            return "nothing on disk";
        // A key that was never written counts as not stamped, and below as 0 plays.
        var stamped = stats.Value.TryGetProperty(BucketUseStats.STATS_SESSION_FINISHED_TIME_STAMP, out _);
        var plays = stats.Value.TryGetProperty(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, out var p) ? p.GetInt32() : 0;
        return $"saved, stamped={stamped}, plays={plays}";
    }

    [Fact]
    public void Going_to_the_background_stamps_the_session_and_saves_between_the_two_pause_events()
    {
        // The play is held in memory only: the high line still reads plays=0, and the save turns
        // it into plays=1 for the low line.
        Launch.Core.GetUseStats()!.RecordANewPlay();

        _world.Runtime.RaiseApplicationPause(true);

        Assert.Equal(["high pause True: saved, stamped=False, plays=0", "low pause True: saved, stamped=True, plays=1"], _order);
    }

    [Fact]
    public void Coming_back_counts_a_session_and_saves_nothing()
    {
        var stats = Launch.Core.GetUseStats()!;

        _world.Runtime.RaiseApplicationPause(false);

        Assert.Equal(["high pause False: saved, stamped=False, plays=0", "low pause False: saved, stamped=False, plays=0"], _order);
        // Read from the manager, because the log lines do not carry the session count.
        Assert.Equal(1, stats.GetNumberOfSessions());
        Assert.Equal(1, stats.GetNumberOfSessionsThisVersion());
    }

    [Fact]
    public void Quitting_saves_between_the_two_quit_events_and_only_once()
    {
        Launch.Core.GetUseStats()!.RecordANewPlay();

        GameHost.Shutdown(_world.Runtime);
        // Shutdown has already relayed the quit, so this second one must add no lines. Unlike a
        // pause, a quit leaves the session unstamped.
        _world.Runtime.RaiseApplicationQuit();

        Assert.Equal(["high quit: saved, stamped=False, plays=0", "low quit: saved, stamped=False, plays=1"], _order);
    }

    [Fact]
    public void Window_focus_loss_and_close_reach_the_relays_through_the_frame()
    {
        _world.Input.SetFocusLost(true);
        // The input is only a flag until a frame passes it on as a pause. That pause saves the
        // stamp, which is why the later quit lines begin with stamped=True.
        _world.Frames(1);
        _world.Input.RequestQuit();
        _world.Frames(1);

        Assert.Equal(
        [
            "high pause True: saved, stamped=False, plays=0", "low pause True: saved, stamped=True, plays=0",
            "high quit: saved, stamped=True, plays=0", "low quit: saved, stamped=True, plays=0",
        ], _order);
        Assert.True(_world.Runtime.QuitRequested);
        Assert.True(Prefs.HasKey(BucketUseStats.BUCKET_KEY));
    }
}
