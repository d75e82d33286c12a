/*
 * Takes each round's line and recording from RoundEnded, runs the recording again in a new
 * headless runtime and compares the two. PilotRounds produces recordings by letting the pilot
 * play, and PlayBack sends them through their byte form before replaying them. PilotRounds boots
 * on the test's own folder every time, so the best replay kept by one call is there for the next,
 * which the ghost test depends on. The damage tests play no round: they alter the bytes of
 * SampleReplay and expect both Replay.Load and GameHost.RunReplay to refuse the file.
 */
using Swivel.Engine.Scene;
using Swivel.Game.Tests.Framework;
using TRGameplay;
using UI;

namespace Swivel.Game.Tests.Replays;

/// <summary>
/// Recorded rounds of the shipped game: a round the pilot plays is recorded, kept as the level's best, and plays back
/// in a fresh game to the same line and the same final poses, every time; a damaged file is refused with its reason.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Holds the records and best replays the game keeps as well as the replay files the tests
    /// write themselves; one folder for each test case.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-replay-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    /// <summary>The pilot plays from <paramref name="storedLevel"/> until <paramref name="rounds"/> rounds have ended; their recordings, in order.</summary>
    private List<(RoundRecord Line, Replay Replay)> PilotRounds(int storedLevel, int rounds, Action? booted = null, Action? everyFrame = null)
    {
        using var world = Launch.Boot(_data, storedLevel: storedLevel);
        // Runs after the boot but before the pilot starts, so a setting changed here is in force
        // for the whole of the first round.
        booted?.Invoke();
        var ended = new List<(RoundRecord, Replay)>();
        RoundRecorder.Current!.RoundEnded += (line, replay) => ended.Add((line, replay));
        GameHost.StartPilot(world.Input);
        // The per-frame callback rides on the stop condition, so it sees the world each time the
        // condition is checked, including the check that ends the run. The time allowed grows with
        // the number of rounds, 60 for each.
        world.RunUntil(() =>
        {
            everyFrame?.Invoke();
            return ended.Count >= rounds;
        }, 60f * rounds, $"{rounds} rounds");
        return ended;
    }

    /// <summary>
    /// Going through ToBytes and FromBytes makes every play-back a check of the file format too: a
    /// field lost in writing would show up as a different round. The runtime is disposed on return,
    /// but the playback is not; the caller reads its results and disposes it.
    /// </summary>
    private static ReplayPlayback PlayBack(Replay replay)
    {
        var playback = new ReplayPlayback(Replay.FromBytes(replay.ToBytes()));
        // The order matters: the runtime is built on the playback's own device, then booted, then
        // the round is begun, and only then are the recorded frames played.
        using var runtime = GameHost.CreateRuntime(playback.Device(), playback);
        playback.Boot(runtime);
        playback.BeginRound(runtime, GameHost.HeadlessFrameTime);
        playback.PlayToEnd(runtime);
        return playback;
    }

    [Theory]
    [InlineData(0, 2)] // the second round of a session: history before the round must not matter
    [InlineData(6, 1)] // a damage level full of bodies knocked about
    public void A_recorded_round_plays_back_to_the_same_line_and_final_poses_every_time(int storedLevel, int rounds)
    {
        // Only the last round is checked; with two rounds that is index 1, which was played in a
        // world that already had a round behind it.
        var (line, recorded) = PilotRounds(storedLevel, rounds)[rounds - 1];
        Assert.True(line.Completed, line.ToString());
        Assert.NotEmpty(recorded.Frames);
        Assert.NotEmpty(recorded.Poses);

        // The same recording is played twice, each time in a new runtime, so a result that depends
        // on what an earlier run left behind is caught.
        for (var run = 0; run < 2; run++)
        {
            using var playback = PlayBack(recorded);
            Assert.Null(playback.Mismatch);
            Assert.Equal(line.ToString(), playback.Result!.ToString());
            // The hash and the time are compared without tolerance, since two rounds could give
            // the same line while their ends differ.
            Assert.Equal(recorded.EndHash, playback.Played!.EndHash);
            Assert.Equal(recorded.Seconds, playback.Played.Seconds);
        }
    }

    [Fact]
    public void Every_round_of_a_whole_pilot_session_plays_back_exactly()
    {
        var rounds = new List<(RoundRecord Line, Replay Replay)>();
        using (var world = Launch.Boot(_data))
        {
            RoundRecorder.Current!.RoundEnded += (line, replay) => rounds.Add((line, replay));
            var pilot = GameHost.StartPilot(world.Input);
            world.RunUntil(() => pilot.Finished, 60f * 60f, "the pilot's whole session");
        }
        // A lower bound only: a session may hold more rounds than this, and each of them is played
        // back below.
        Assert.True(rounds.Count >= LevelCount(), $"{rounds.Count} rounds");
        // Failures are collected instead of stopping at the first, so one run names every round
        // that went astray along with its mismatch or differing line.
        var wrong = new List<string>();
        foreach (var (line, replay) in rounds)
        {
            using var playback = PlayBack(replay);
            if (playback.Mismatch is not null || playback.Result?.ToString() != line.ToString())
                wrong.Add($"{line}: {playback.Mismatch ?? playback.Result?.ToString()}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Boots a game of its own to read the level list. The caller has already disposed the
    /// session's world by then, so the two never share the static LevelManager.
    /// </summary>
    private static int LevelCount()
    {
        using var world = Launch.Boot();
        return LevelManager.Instance!.m_levelData.Count - 1;
    }

    /// <summary>
    /// One tap starts the round and no input follows, so the level's time limit has to end it.
    /// </summary>
    [Fact]
    public void A_round_that_runs_out_of_time_is_recorded_as_failed_and_plays_back_so()
    {
        var ended = new List<(RoundRecord Line, Replay Replay)>();
        using (var world = Launch.Boot(_data, storedLevel: 2))
        {
            // Guards the premise: on a level without a time limit this test would wait for an end
            // that never comes.
            Assert.True(LevelManager.Instance!.m_currentLevel!.m_levelTime > 0f, "the third shipped level is timed");
            RoundRecorder.Current!.RoundEnded += (line, replay) => ended.Add((line, replay));
            world.Frames(2);
            world.Tap(Current!.SceneObject.GetComponentInChildren<Swivel.Engine.UserInterface.Button>()!.SceneObject);
            world.RunUntil(() => ended.Count > 0, 120f, "the round to run out");
        }
        var (line, recorded) = Assert.Single(ended);
        Assert.False(line.Completed);
        Assert.Equal("game over", line.Reason);
        using var playback = PlayBack(recorded);
        Assert.Null(playback.Mismatch);
        Assert.Equal(line.ToString(), playback.Result!.ToString());
        // The round still reaches RoundEnded with a full recording, but a failed one must not be
        // stored as the level's best.
        Assert.False(File.Exists(Path.Combine(_data, RoundRecorder.REPLAY_FOLDER, recorded.Template + Replay.FileExtension)));
    }

    [Fact]
    public void A_completed_round_is_kept_as_its_levels_best_replay_and_record()
    {
        var (line, recorded) = PilotRounds(0, 1)[0];
        var path = Path.Combine(_data, RoundRecorder.REPLAY_FOLDER, "Level01" + Replay.FileExtension);
        var kept = Replay.Load(path);
        Assert.Equal(recorded.EndHash, kept.EndHash);
        Assert.Equal(recorded.Frames, kept.Frames);
        Assert.Equal(recorded.Poses, kept.Poses);
        Assert.Equal((1, "Level01", line.Seconds), (kept.LevelNumber, kept.Template, kept.Seconds));

        // PilotRounds has disposed its world, so this new game can know the record only from the
        // folder.
        using var world = Launch.Boot(_data);
        var record = LevelRecords.Get("Level01");
        Assert.Equal(line.Seconds, record.Seconds);
        Assert.InRange(record.Stars, 1, 3);
    }

    [Fact]
    public void A_round_recorded_by_another_version_plays_back_with_the_same_warning_in_the_headless_and_the_window_report()
    {
        var (line, recorded) = PilotRounds(0, 1)[0];
        // Everything but the version is copied, so the round itself still matches and the version
        // is the one thing left to warn about.
        var older = new Replay
        {
            GameVersion = "0.0.1", LevelNumber = recorded.LevelNumber, Template = recorded.Template, Seed = recorded.Seed,
            ScreenWidth = recorded.ScreenWidth, ScreenHeight = recorded.ScreenHeight, Completed = recorded.Completed,
            Seconds = recorded.Seconds, Reason = recorded.Reason, EndHash = recorded.EndHash,
        };
        older.Frames.AddRange(recorded.Frames);
        older.Poses.AddRange(recorded.Poses);
        var file = Path.Combine(_data, "older" + Replay.FileExtension);
        File.WriteAllBytes(file, older.ToBytes());

        var output = new List<string>();
        var errors = new List<string>();
        // Exit code 0: a differing version is a warning, not a failure. The round line goes to the
        // output and the warning to the errors.
        Assert.Equal(0, GameHost.RunReplay(new Swivel.Engine.Hosting.HostOptions { Headless = true, ReplayPath = file }, output.Add, errors.Add));
        Assert.Equal([line.ToString()], output);
        var warning = Assert.Single(errors);
        Assert.Contains(file, warning);
        Assert.Contains("recorded by version 0.0.1", warning);

        // The window's play-back reports through the same call once its window has closed.
        using var playback = PlayBack(older);
        var windowOutput = new List<string>();
        var windowErrors = new List<string>();
        Assert.True(GameHost.ReportPlayback(playback, file, windowOutput.Add, windowErrors.Add));
        // Both lists are compared whole, so the two reports must agree word for word.
        Assert.Equal(output, windowOutput);
        Assert.Equal(errors, windowErrors);
    }

    [Fact]
    public void The_ghost_rolls_the_best_runs_recorded_path_without_changing_the_round_and_the_setting_switches_it()
    {
        // This first run leaves its replay in the folder as the level's best; the second run then
        // has a ghost to show.
        var best = PilotRounds(0, 1)[0].Replay;
        var followed = 0;
        var second = PilotRounds(0, 1, everyFrame: () =>
        {
            // Only frames with a ghost whose time lies after 0 and up to the last recorded pose
            // can be compared with the path.
            if (Find.First<GhostRun>()?.Current is not { } ghost || ghost.Time <= 0f || ghost.Time > best.Poses[^1].Time)
                return;
            // Takes the recorded pose nearest in time without interpolating, so the ghost may be
            // slightly ahead of it or behind; the 0.2 m tolerance covers that.
            var at = best.Poses.MinBy(p => MathF.Abs(p.Time - ghost.Time));
            Assert.True(System.Numerics.Vector3.Distance(at.Position, ghost.SceneObject.Position) < 0.2f, $"ghost off its path at {ghost.Time} s");
            followed++;
        })[0].Replay;
        // Without this count the test would also pass if no ghost ever appeared, because the
        // callback would return early on every frame.
        Assert.True(followed > 60, $"the ghost was seen on {followed} frames");
        using (var playback = PlayBack(second))
            Assert.Null(playback.Mismatch);

        // A best replay still exists here, so the ghost's absence can only come from the setting
        // being 0.
        var seen = false;
        PilotRounds(0, 1, booted: () => GameSettings.Set(GameSettings.GHOST, 0f), everyFrame: () => seen |= Find.First<GhostRun>()?.Current is not null);
        Assert.False(seen);
    }

    /// <summary>
    /// Each row holds a name, a function that damages good bytes, and a piece of the expected
    /// reason. A file cut short must be reported as truncated and not as a checksum error. The last
    /// two rows carry a fresh checksum, so they get past that test and reach the checks on the body
    /// itself.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "wrong magic" },
        { "cut after the magic word", b => b[..5], "not a replay" },
        { "cut in the frames", b => b[..(b.Length / 2)], "truncated" },
        { "last byte missing", b => b[..^1], "truncated" },
        { "a byte changed", b => Flip(b, b.Length / 2), "checksum" },
        { "another format version", b => Flip(b, 4), "format" },
        { "not a replay at all", _ => "hello, this is text"u8.ToArray(), "wrong magic" },
        { "a checksummed body that ends early", b => Rehash(b[..(b.Length / 2)]), "truncated" },
        { "a checksummed body with bytes after it", b => Rehash([.. b[..^32], 1, 2, 3]), "bytes follow" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_file_is_refused_in_one_line_naming_the_file_and_the_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var good = SampleReplay().ToBytes();
        // The untouched bytes must load first, so that the refusal below is due to the damage.
        Assert.Equal(SampleReplay().Frames, Replay.FromBytes(good).Frames);
        var file = Path.Combine(_data, "bad.swr");
        File.WriteAllBytes(file, damage(good));

        var error = Assert.Throws<ReplayFormatException>(() => Replay.Load(file));
        Assert.True(error.Message.Contains(reason), $"{what}: {error.Message}");

        var output = new List<string>();
        var errors = new List<string>();
        // The command-line route must turn the exception into exit code 1 and a single error line,
        // with no round line on the output.
        var code = GameHost.RunReplay(new Swivel.Engine.Hosting.HostOptions { Headless = true, ReplayPath = file }, output.Add, errors.Add);
        Assert.Equal(1, code);
        Assert.Empty(output);
        var line = Assert.Single(errors);
        Assert.Contains(file, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [InlineData("directory", "not a regular file")]
    [InlineData("missing", "no such file")]
    public void A_replay_path_that_is_no_file_is_refused_without_opening_it(string what, string reason)
    {
        var path = Path.Combine(_data, what + Replay.FileExtension);
        // Only the directory case creates anything; for the other, the path stays absent.
        if (what == "directory")
            Directory.CreateDirectory(path);
        Assert.Contains(reason, Assert.Throws<ReplayFormatException>(() => Replay.Load(path)).Message);
    }

    [Fact]
    public void A_replay_of_a_level_this_game_does_not_have_there_is_refused()
    {
        var file = Path.Combine(_data, "other.swr");
        // The file itself is well formed and its level number is a real one, so the refusal has to
        // come from the unknown template.
        File.WriteAllBytes(file, new Replay { LevelNumber = 1, Template = "NoSuchLevel", ScreenWidth = 540, ScreenHeight = 960 }.ToBytes());
        var errors = new List<string>();
        Assert.Equal(1, GameHost.RunReplay(new Swivel.Engine.Hosting.HostOptions { Headless = true, ReplayPath = file }, _ => { }, errors.Add));
        Assert.Contains("NoSuchLevel", Assert.Single(errors));
    }

    /// <summary>
    /// Builds equal content on every call, which the damage test relies on when it compares two
    /// samples. Values change with the index so that a misplaced frame shows: frame 3 has its
    /// pointer at (3, 6), and pose 3 has the time 0.05 s.
    /// </summary>
    private static Replay SampleReplay()
    {
        var replay = new Replay { GameVersion = "1", LevelNumber = 3, Template = "Level03", Seed = 42, ScreenWidth = 540, ScreenHeight = 960, Completed = true, Seconds = 4.25f, EndHash = 0xABCDEF };
        for (var i = 0; i < 40; i++)
        {
            replay.Frames.Add(new ReplayFrame { Delta = 1f / 60f, Pointer = new(i, 2 * i), Buttons = ReplayFrame.Flags.PrimaryHeld, KeysHeld = (ulong)i });
            replay.Poses.Add(new ChairPose(i / 60f, new(i, 0, 1), System.Numerics.Quaternion.Identity));
        }
        return replay;
    }

    /// <summary>
    /// Works on a copy, and since the mask is not zero the chosen byte always changes. The index
    /// must lie inside the array.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Appends the SHA-256 of the given bytes, 32 bytes long, as the file's trailing checksum. A
    /// caller that wants to alter only the body must first cut off the old one, as b[..^32] does.
    /// </summary>
    private static byte[] Rehash(byte[] body) => [.. body, .. System.Security.Cryptography.SHA256.HashData(body)];
}
