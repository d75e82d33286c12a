/*
 * Plays the real game through simulated input and checks what reaches the labels, colours and
 * stored preferences. Boot writes the wanted progress into a new data folder and starts the game
 * over it; PlayToLevelComplete then taps start and lets a pilot play until the final screen
 * appears. Expected amounts are computed from the level's reward and the experience table, so
 * retuning the shipped numbers need not break the tests. Objects are found by path, so renaming
 * them in the content does.
 */
using System.Globalization;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Rendering;
using Swivel.Engine.Scene;
using Swivel.Engine.Storage;
using Swivel.Engine.UserInterface;
using TRCore;
using TRGameplay;
using UI;

namespace Swivel.Game.Tests.Gameplay;

/// <summary>
/// The progression kit in the shipped game, headless: level rewards reach the bank and the experience table, the
/// level-complete screen counts them up in real time during the slow-motion finish, the start screen shows them and
/// switches sound, and every level is coloured by its own palette.
/// </summary>
public sealed class KitInGameTests : IDisposable
{
    /// <summary>
    /// Parent of the data folders of this test's boots, removed with them at the end.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("swivel-kit-").FullName;
    private int _boots;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Boots the first scene over stored progress, money and experience.</summary>
    private GameWorld Boot(int level = 0, long bank = 0, int xp = 0, int xpLevel = 0)
    {
        // A numbered folder per boot keeps a second boot in the same test from finding the
        // preferences of the first.
        var world = new GameWorld(shippedContent: true, dataDirectory: Path.Combine(_data, $"boot{_boots++}"));
        // The order matters: creating the world selects the data directory, these values go into
        // it, and only then does the game boot and read them.
        Prefs.SetInt(GameProgressManager.LEVEL_KEY, level);
        PrefsExtension.SetLong(SimpleBank.PREFS_BANK, bank);
        Prefs.SetInt(ExperienceManager.CURRENT_XP, xp);
        Prefs.SetInt(ExperienceManager.CURRENT_LEVEL, xpLevel);
        GameHost.Boot(world.Runtime);
        world.Frames(2);
        return world;
    }

    private static Screen? Current => ScreenManager.Instance!.GetCurrentScreen();

    /// <summary>Plays the current level with the pilot up to the level-complete screen, then takes the pilot's hands off.</summary>
    private static LevelCompleteScreen PlayToLevelComplete(GameWorld world)
    {
        world.Tap(Current!.SceneObject.Find("StartButton")!);
        var pilot = GameHost.StartPilot(world.Input);
        world.RunUntil(() => Current is LevelCompleteScreen, 60f, "the level-complete screen");
        // The pilot is stopped and its held input released so that later taps are the only input
        // the screen receives.
        pilot.IsEnabled = false;
        world.Input.Release();
        return (LevelCompleteScreen)Current!;
    }

    private static string Text(Screen screen, string path) => screen.SceneObject.Find(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Labels group thousands by the current culture, so the text has to be parsed with the same
    /// culture.
    /// </summary>
    private static long Amount(string text) => long.Parse(text, NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    [Theory]
    [InlineData(0)]  // stays within the first player level
    [InlineData(90)] // the level's experience completes the first player level, whose reward is paid too
    public void A_completed_level_pays_its_money_and_experience_into_the_store_once(int storedXp)
    {
        using var world = Boot(bank: 500, xp: storedXp);
        var reward = LevelManager.Instance!.m_currentLevel!.GetComponent<LevelReward>()!;
        Assert.True(reward.m_money > 0 && reward.m_xp > 0, "the first level pays money and experience");
        var experience = ExperienceManager.Instance!;
        var table = experience.SceneObject.GetComponent<Experience>()!.m_xpData!.levelData;
        // One at most, because a single gift completes no more than one level. The bank then also
        // receives the reward of row 1, the level reached.
        var levelsUp = storedXp + reward.m_xp >= table[0].nextLevelXP ? 1 : 0;
        var expectedBank = 500 + reward.m_money + (levelsUp == 1 ? table[1].reward : 0);

        var screen = PlayToLevelComplete(world);
        world.Frames(1);

        Assert.Equal(expectedBank, PrefsExtension.GetLong(SimpleBank.PREFS_BANK));
        // The total keeps counting past a target; nothing is subtracted when the level completes.
        Assert.Equal(storedXp + reward.m_xp, Prefs.GetInt(ExperienceManager.CURRENT_XP));
        Assert.Equal(levelsUp, Prefs.GetInt(ExperienceManager.CURRENT_LEVEL));
        Assert.Equal(levelsUp, experience.Level);

        // Going back to the start screen must not pay the reward again, so the same amount is
        // expected in the bank and on its label.
        world.Tap(screen.SceneObject.Find("Panel/ContinueButton")!);
        world.Frames(2);
        Assert.IsType<StartScreen>(Current);
        Assert.Equal(expectedBank, SimpleBank.Instance!.Money);
        Assert.Equal(expectedBank, Amount(Text(Current!, "KitArea/BankPill/Amount")));
    }

    [Fact]
    public void The_level_complete_screen_counts_the_reward_up_and_types_its_message_in_real_time_during_the_slow_motion()
    {
        using var world = Boot(bank: 500);
        var reward = LevelManager.Instance!.m_currentLevel!.GetComponent<LevelReward>()!;
        var newBank = 500 + reward.m_money;

        var screen = PlayToLevelComplete(world);
        // Seeded with the amount visible when the screen opens, which must still be the old
        // balance; the stop condition below also needs a last element to read.
        var shown = new List<long> { Amount(Text(screen, "Panel/RewardArea/MoneyPill/Amount")) };
        var typed = new List<string>();
        var scales = new List<float>();
        var upAt = world.Runtime.Clock.RealTime;
        // Sampling and stopping depend on each other: the callback appends what the screen shows,
        // and the condition looks at the newest samples. The count check covers the time before
        // the first message sample.
        world.RunUntil(() => shown[^1] == newBank && typed.Count > 0 && typed[^1] == screen.m_message, 1.5f, "the count-up and the message",
            () =>
            {
                shown.Add(Amount(Text(screen, "Panel/RewardArea/MoneyPill/Amount")));
                typed.Add(Text(screen, "Panel/RewardArea/Message"));
                scales.Add(world.Runtime.Clock.TimeScale);
            });

        Assert.Equal(500, shown[0]);
        Assert.True(shown.Distinct().Count() > 5, $"counted in steps: {string.Join(", ", shown.Distinct())}");
        // Equal to its own sorted copy, so the amount never steps back.
        Assert.Equal(shown.Order(), shown);
        Assert.All(scales, scale => Assert.Equal(0.2f, scale, 0.01f));
        // At least one sample must be a true part of the message, neither empty nor complete,
        // which shows it was typed and not set at once.
        Assert.Contains(typed, t => t.Length > 0 && t.Length < screen.m_message.Length && screen.m_message.StartsWith(t, StringComparison.Ordinal));
        Assert.Equal("+$" + reward.m_money.ToString("n0", CultureInfo.CurrentCulture), Text(screen, "Panel/RewardArea/MoneyPill/Gain"));
        // Scaled time at 0.2 would need five times as long.
        Assert.InRange(world.Runtime.Clock.RealTime - upAt, 0.3f, 1.5f);
        Assert.Equal(ExperienceManager.Instance!.CurrentXPNormalized,
            screen.SceneObject.Find("Panel/RewardArea/XpRow/Bar/Fill")!.GetComponent<UiImage>()!.FillAmount, 0.001f);
    }

    [Fact]
    public void Two_levels_are_coloured_by_their_own_palettes()
    {
        var seen = new List<(Rgba Floor, Rgba Lines, Rgba Walls, Rgba Accent)>();
        // Each pass boots and disposes its own game at that level, so no colours can be left over
        // from the previous one.
        foreach (var level in new[] { 0, 1 })
        {
            using var world = Boot(level);
            var room = LevelManager.Instance!.m_currentLevel!.SceneObject.Find("Room")!;
            var palette = Assert.IsType<OfficePalette>(SimplePaletteManager.Instance!.GetPaletteForLevel(level));
            Rgba ColourAt(string path) => room.Find(path)!.GetComponent<ShapeRenderer>()!.Colour;
            var colours = (ColourAt("Floor/FloorPlane"), ColourAt("Floor/Tiles/LineX3"), ColourAt("WallWest"), ColourAt("WallNorth/Cap"));

            Assert.Equal((palette.m_floor, palette.m_floorLines, palette.m_walls, palette.m_accent), colours);
            seen.Add(colours);
        }
        // Without this, two identical palettes would satisfy the check in the loop.
        Assert.NotEqual(seen[0], seen[1]);
    }

    [Fact]
    public void A_level_chosen_on_the_level_select_takes_its_own_palette_not_the_progress_s()
    {
        // Stored progress is level 3 while level 1 is played, so the two possible sources of the
        // palette give different answers.
        using var world = Boot(level: 3);
        ((StartScreen)Current!).OpenLevelSelect();
        world.Frames(1);
        Assert.IsType<LevelSelectScreen>(Current).Play(1);
        world.Frames(1);

        var room = LevelManager.Instance!.m_currentLevel!.SceneObject.Find("Room")!;
        var chosen = Assert.IsType<OfficePalette>(SimplePaletteManager.Instance!.GetPaletteForLevel(1));
        var reached = Assert.IsType<OfficePalette>(SimplePaletteManager.Instance!.GetPaletteForLevel(3));
        // A precondition for the last check: if both walls had the same colour, it could not tell
        // which palette was used.
        Assert.NotEqual(reached.m_walls, chosen.m_walls);
        Assert.Equal(chosen.m_walls, room.Find("WallWest")!.GetComponent<ShapeRenderer>()!.Colour);
    }

    [Fact]
    public void The_start_screen_shows_the_bank_and_experience_and_its_sound_switch_turns_music_and_effects_off_and_on()
    {
        // The stored level is a zero-based index, so 1 appears as 2 on the badge with 3 as the
        // next.
        using var world = Boot(bank: 1250, xp: 175, xpLevel: 1);
        world.Seconds(0.5f);
        var start = Assert.IsType<StartScreen>(Current);
        var audio = Umbrella.Instance.Audio!;
        var toggle = start.SceneObject.Find("KitArea/SoundToggle")!;

        Assert.Equal(1250, Amount(Text(start, "KitArea/BankPill/Amount")));
        Assert.Equal("2", Text(start, "KitArea/XpPill/Badge/Level").Trim());
        Assert.Equal("3", Text(start, "KitArea/XpPill/Next/Level").Trim());
        Assert.Equal(ExperienceManager.Instance!.CurrentXPNormalized, start.SceneObject.Find("KitArea/XpPill/Bar/Fill")!.GetComponent<UiImage>()!.FillAmount, 0.001f);
        Assert.True(audio.MusicEnabled && audio.SFXEnabled);

        world.Tap(toggle);
        Assert.False(audio.MusicEnabled);
        Assert.False(audio.SFXEnabled);
        // Switch/On and Switch/Off are separate objects, and the state is shown by which of them
        // is active.
        Assert.False(toggle.Find("Switch/On")!.ActiveSelf);
        Assert.True(toggle.Find("Switch/Off")!.ActiveSelf);
        // A tap elsewhere on this screen could start the level, so the tap on the switch must
        // leave the screen unchanged.
        Assert.Same(start, Current); // the switch is not the start control

        world.Tap(toggle);
        Assert.True(audio.MusicEnabled && audio.SFXEnabled);
        Assert.True(toggle.Find("Switch/On")!.ActiveSelf);
    }
}
