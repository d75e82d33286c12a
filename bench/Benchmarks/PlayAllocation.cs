using Swivel.Engine.Devices;
using Swivel.Engine.Input;
using TRGameplay;
using UI;

namespace Swivel.Benchmarks;

/// <summary>
/// Bytes allocated per frame while the pilot plays every listed level, as <c>--headless --autoplay</c> plays them:
/// the same game, the same pilot, the same fixed frame time. Each frame is bracketed by the process-wide count of
/// allocated bytes (precise), so any allocation, on any thread, in any stage of the frame, is seen to the byte.
/// <para>
/// Counted per round, in three windows of frames on the game screen:
/// <list type="bullet">
/// <item><b>play</b>: from <see cref="SettleSeconds"/> of real time after the game screen appeared (the objective
/// pop-up, the first frames of every component and the round recorder's reservation are over by then) up to the
/// frame before the level is complete: driving, contacts, hits, particles, read-outs;</item>
/// <item><b>done</b>: the one frame in which the last objective is met and the level completes (the completion's
/// reactions: the result is saved, the end is staged, the rider let go);</item>
/// <item><b>end</b>: from the frame after that until the game screen is left: the slow-motion throw of the rider.</item>
/// </list>
/// The start screen, the level-complete screen and the frames in between are not counted. A short round may have no
/// play frames at all: the pilot finished it within its first seconds.
/// </para>
/// </summary>
internal static class PlayAllocation
{
    /// <summary>Real seconds of a round not counted at its start.</summary>
    public const float SettleSeconds = 3f;

    private enum Phase { Play, Done, End }

    /// <summary>What one window of a round allocated.</summary>
    private sealed class Window
    {
        public long Frames, Bytes, AllocatingFrames, Max;

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            Max = Math.Max(Max, bytes);
            if (bytes > 0)
                AllocatingFrames++;
        }

        public void Add(Window other)
        {
            Frames += other.Frames;
            Bytes += other.Bytes;
            AllocatingFrames += other.AllocatingFrames;
            Max = Math.Max(Max, other.Max);
        }

        public string PerFrame => Frames == 0 ? "-" : (Bytes / (double)Frames).ToString("0.000");
    }

    private sealed class Round
    {
        public string Name = "";
        public int Number;
        public readonly Window Play = new(), Done = new(), End = new();
        public readonly List<(long Frame, long Bytes, Phase Phase)> Allocating = new();
    }

    /// <summary>Plays every level with the pilot and prints each round's bytes per frame; <paramref name="verbose"/> lists every allocating frame.</summary>
    public static int Run(bool verbose)
    {
        var data = Directory.CreateTempSubdirectory("swivel-bench-alloc-").FullName;
        try
        {
            var input = new ScriptedInput();
            using var runtime = GameHost.CreateRuntime(new FakeDevice { DataDirectory = data }, input, ShippedGame.ContentRoot());
            GameHost.Boot(runtime);
            var pilot = GameHost.StartPilot(input);
            var rounds = new List<Round>();
            Round? round = null;
            var onScreenSince = -1f;
            var complete = false;
            var frames = 0L;
            while (!pilot.Finished && !runtime.QuitRequested && frames < GameHost.MaxAutoplayFrames)
            {
                var before = GC.GetTotalAllocatedBytes(precise: true);
                runtime.RunFrame(GameHost.HeadlessFrameTime);
                var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
                frames++;

                var level = LevelManager.Instance?.m_currentLevel;
                if (ScreenManager.Instance?.GetCurrentScreen() is not GameScreen || level is null)
                {
                    round = null;
                    continue;
                }
                if (round is null)
                {
                    // This frame brought the game screen up: a new round; nothing of it is counted yet.
                    round = new Round { Name = level.SceneObject.Name, Number = LevelManager.Instance!.CurrentLevelNumber };
                    rounds.Add(round);
                    onScreenSince = runtime.Clock.RealTime;
                    complete = false;
                    continue;
                }
                Phase phase;
                if (complete)
                    phase = Phase.End;
                else if (level.m_levelComplete || pilot.Rounds.Count >= rounds.Count)
                    (phase, complete) = (Phase.Done, true);
                else if (runtime.Clock.RealTime - onScreenSince >= SettleSeconds)
                    phase = Phase.Play;
                else
                    continue;
                (phase switch { Phase.Play => round.Play, Phase.Done => round.Done, _ => round.End }).Add(bytes);
                if (bytes > 0)
                    round.Allocating.Add((frames, bytes, phase));
            }

            Console.WriteLine($"// bytes allocated per frame, process-wide (GC.GetTotalAllocatedBytes, precise), frame time {GameHost.HeadlessFrameTime:0.#####} s");
            Console.WriteLine($"// play: from {SettleSeconds} s after the game screen appears to the frame before the level completes; done: that frame; end: the throw, to the end of the game screen");
            Console.WriteLine($"{"level",-5} {"template",-9} | {"play fr.",8} {"bytes",8} {"B/frame",8} {"alloc",5} {"max B",6} | {"done B",7} | {"end fr.",7} {"bytes",6} {"B/frame",7} {"alloc",5} {"max B",6}");
            Window play = new(), done = new(), end = new();
            foreach (var r in rounds)
            {
                Console.WriteLine($"{r.Number,-5} {r.Name,-9} | {r.Play.Frames,8} {r.Play.Bytes,8} {r.Play.PerFrame,8} {r.Play.AllocatingFrames,5} {r.Play.Max,6} | {r.Done.Bytes,7} | {r.End.Frames,7} {r.End.Bytes,6} {r.End.PerFrame,7} {r.End.AllocatingFrames,5} {r.End.Max,6}");
                play.Add(r.Play);
                done.Add(r.Done);
                end.Add(r.End);
                if (verbose)
                    foreach (var (frame, bytes, phase) in r.Allocating)
                        Console.WriteLine($"      frame {frame} ({phase.ToString().ToLowerInvariant()}): {bytes} B");
            }
            Console.WriteLine($"{"all",-5} {rounds.Count + " rds",-9} | {play.Frames,8} {play.Bytes,8} {play.PerFrame,8} {play.AllocatingFrames,5} {play.Max,6} | {done.Bytes,7} | {end.Frames,7} {end.Bytes,6} {end.PerFrame,7} {end.AllocatingFrames,5} {end.Max,6}");
            Console.WriteLine($"// {frames} frames in all; the pilot {(pilot.Finished ? "played every level" : "did not finish")}, {pilot.Rounds.Count(r => r.Completed)} of {pilot.Rounds.Count} rounds complete");
            return pilot.Finished && !pilot.AnyFailed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
