using Swivel.Engine;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRAudio;
using TRCore;

/// <summary>
/// Plays the game's feedback through the audio facade, so the player's music and effects switches apply: the music
/// loop from the first frame, a whoosh when a round starts, a jingle at level complete, a falling pair at game over,
/// and the impact sounds the actors ask for.
/// </summary>
public class GameSounds : Component
{
    public enum Cue
    {
        Thud,
        Glass,
        Paper,
        Money,
    }

    /// <summary>The shortest gap between two impact sounds of one kind (game seconds), so a pile-up is not a roar.</summary>
    public const float CUE_GAP = 0.12f;

    public GameSoundList? m_sounds;
    public bool m_playMusic = true;

    private static GameSounds? s_current;
    private readonly float[] _lastCue = new float[4];

    static GameSounds() => StaticState.OnReset(() => s_current = null);

    protected override void OnCreate()
    {
        s_current = this;
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
        GameplayEvents.GameOver += GameplayEvents_GameOver;
        for (var i = 0; i < _lastCue.Length; i++)
            _lastCue[i] = float.NegativeInfinity;
    }

    protected override void OnDestroyed()
    {
        if (s_current == this)
            s_current = null;
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        GameplayEvents.GameOver -= GameplayEvents_GameOver;
    }

    protected override void OnFirstFrame()
    {
        if (m_playMusic && m_sounds is not null)
            Umbrella.Instance.Audio?.PlayMusic(Umbrella.Instance.Audio.AudioSoundList.MusicMain, looping: true);
    }

    /// <summary>Plays an impact sound, if a sound component is alive and the same kind did not just play.</summary>
    public static void Play(Cue cue)
    {
        var sounds = s_current;
        if (sounds is null || !sounds.IsAlive || sounds.m_sounds is null)
            return;
        var now = Clock.Time;
        if (now - sounds._lastCue[(int)cue] < CUE_GAP)
            return;
        sounds._lastCue[(int)cue] = now;
        var list = sounds.m_sounds;
        sounds.PlayOnce(cue switch
        {
            Cue.Thud => list.Thud,
            Cue.Glass => list.Glass,
            Cue.Paper => list.Paper,
            _ => list.Money,
        });
    }

    private void PlayOnce(AudioClipReference clip) => Umbrella.Instance.Audio?.PlayOneShotSFX(clip);

    private void GameplayEvents_GameStarted()
    {
        if (m_sounds is not null)
            PlayOnce(m_sounds.Whoosh);
    }

    private void GameplayEvents_LevelComplete()
    {
        if (m_sounds is not null)
            PlayOnce(m_sounds.Win);
    }

    private void GameplayEvents_GameOver()
    {
        if (m_sounds is not null)
            PlayOnce(m_sounds.Fail);
    }
}
