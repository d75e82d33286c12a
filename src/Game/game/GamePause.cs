using System;
using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.Animation;
using Swivel.Engine.Timing;
using TRAudio;
using TRCore;
using TRCore.Debugging;
using TRCore.Utils;
using UI;

/// <summary>
/// Pauses a round in play: scaled time stops (and with it physics, the timer, the level's animation and every
/// routine on scaled time), the music and effect channels hold their sounds, animations that run on real time in the
/// round's screen and level hold too, and the pause overlay comes up. Resuming puts every one of them back as it was.
/// Losing the window's focus pauses as well; getting it back leaves the overlay up for the player to resume.
/// </summary>
public class GamePause : MonoSingleton<GamePause>
{
    public const string PAUSE_OVERLAY = "Prefabs/Overlays/PauseOverlay";

    private const SharedSystems.Systems LOG_SYSTEM = SharedSystems.Systems.CORE;

    private static bool s_paused;

    private float m_heldTimeScale = 1f;
    private readonly List<(AnimationController Controller, float Speed)> m_heldAnimations = new();
    private readonly List<int> m_heldChannels = new();
    private bool m_musicLetGo;

    static GamePause() => StaticState.OnReset(() => { s_paused = false; PausedChanged = null; });

    /// <summary>True while a round is paused.</summary>
    public static bool IsPaused => s_paused;

    /// <summary>Raised when a round pauses (true) or resumes (false).</summary>
    public static event Action<bool>? PausedChanged;

    /// <summary>A round is in play: its screen is up and it has not ended.</summary>
    public static bool CanPause =>
        !s_paused && ScreenManager.Instance?.GetCurrentScreen() is GameScreen && LevelManager.Instance is { m_levelComplete: false };

    /// <summary>Pauses the round in play and shows the pause overlay; false (and nothing changes) when no round is in play.</summary>
    public bool Pause(string reason)
    {
        if (!CanPause)
            return false;
        s_paused = true;
        m_heldTimeScale = Clock.TimeScale;
        Clock.TimeScale = 0f;
        HoldRealTimeAnimations();
        HoldChannels();
        OverlayManager.Instance?.Open<PauseOverlay>(PAUSE_OVERLAY);
        SessionLog.Note(LOG_SYSTEM, "pause: round paused (" + reason + ")");
        PausedChanged?.Invoke(true);
        return true;
    }

    /// <summary>Closes the overlays and lets the round run on exactly as it was.</summary>
    public void Resume() => EndPause("pause: round resumed");

    /// <summary>Ends the paused round and starts the same level again from its beginning.</summary>
    public void RestartLevel()
    {
        if (!EndPause("pause: level restarted"))
            return;
        LevelManager.Instance!.Restart();
        // As the start control begins a round: at the frame's end, on a freshly made level.
        RoundStart.Request(StartScreen.BeginRound);
    }

    /// <summary>Ends the paused round and goes back to the start screen with the same level ready.</summary>
    public void MainMenu()
    {
        if (!EndPause("pause: back to the main menu"))
            return;
        LevelManager.Instance!.Restart();
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
    }

    /// <summary>
    /// Lets the music play on while the round stays paused (the settings screen, so the music volume is heard), or
    /// holds it again.
    /// </summary>
    public void LetMusicPlay(bool play)
    {
        if (!s_paused || play == m_musicLetGo || !m_heldChannels.Contains(AudioManager.CHANNEL_MUSIC))
            return;
        m_musicLetGo = play;
        var audio = Bootstrap.Instance?.AudioManager;
        if (audio is null)
            return;
        if (play)
            audio.UnpauseChannel(AudioManager.CHANNEL_MUSIC);
        else
            audio.PauseChannel(AudioManager.CHANNEL_MUSIC);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Pause("focus lost");
    }

    // Every way out of the pause: the round's state comes back, the overlays go, the session log says which way.
    private bool EndPause(string note)
    {
        if (!s_paused)
            return false;
        Release();
        OverlayManager.Instance?.CloseAll();
        SessionLog.Note(LOG_SYSTEM, note);
        PausedChanged?.Invoke(false);
        return true;
    }

    private void Release()
    {
        s_paused = false;
        Clock.TimeScale = m_heldTimeScale;
        foreach (var (controller, speed) in m_heldAnimations)
            if (controller.IsAlive)
                controller.Speed = speed;
        m_heldAnimations.Clear();
        var audio = Bootstrap.Instance?.AudioManager;
        foreach (var channel in m_heldChannels)
            if (audio is not null && !(channel == AudioManager.CHANNEL_MUSIC && m_musicLetGo))
                audio.UnpauseChannel(channel);
        m_heldChannels.Clear();
        m_musicLetGo = false;
    }

    // Real-time animation keeps screens lively in slow motion; in a pause the round's own must hold still as well.
    private void HoldRealTimeAnimations()
    {
        m_heldAnimations.Clear();
        var roots = new[] { ScreenManager.Instance?.GetCurrentScreen()?.SceneObject, LevelManager.Instance?.m_currentLevel?.SceneObject };
        foreach (var root in roots)
        {
            if (root is null || root.IsDestroyed)
                continue;
            foreach (var controller in root.GetComponentsInChildren<AnimationController>(includeInactive: true))
            {
                if (!controller.UseRealTime)
                    continue;
                m_heldAnimations.Add((controller, controller.Speed));
                controller.Speed = 0f;
            }
        }
    }

    private void HoldChannels()
    {
        m_heldChannels.Clear();
        m_musicLetGo = false;
        var audio = Bootstrap.Instance?.AudioManager;
        if (audio is null)
            return;
        foreach (var channel in new[] { AudioManager.CHANNEL_MUSIC, AudioManager.CHANNEL_SFX })
        {
            if (channel >= audio.Channels.Count || audio.Channels[channel].GetChannelPaused())
                continue;
            audio.PauseChannel(channel);
            m_heldChannels.Add(channel);
        }
    }
}
