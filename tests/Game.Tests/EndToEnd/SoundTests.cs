/*
 * Boots the shipped content and listens on the audio channels of the running game. The music test
 * taps the start button and then sends the level-complete event itself, so no round has to be
 * played to hear the finish. The switch test turns music off and reads the volume that results.
 */
using Swivel.Engine.UserInterface;
using TRAudio;
using TRCore;
using UI;

namespace Swivel.Game.Tests.EndToEnd;

/// <summary>The shipped game is not silent: music from the start, and the round's moments on the effects channel.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly GameWorld _world = new(shippedContent: true);

    public void Dispose() => _world.Dispose();

    private static AudioChannel Channel(int channel) => Bootstrap.Instance!.AudioManager!.GetChannel(channel);

    [Fact]
    public void Music_plays_from_the_start_and_the_round_start_and_finish_are_heard()
    {
        GameHost.Boot(_world.Runtime);
        _world.Frames(3);
        var music = Channel(AudioManager.CHANNEL_MUSIC).GetAudioSource();
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        var effects = Channel(AudioManager.CHANNEL_SFX).GetAudioSource();
        Assert.False(effects.IsPlaying);

        var start = ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentInChildren<Button>()!;
        _world.Tap(start.SceneObject);
        Assert.True(effects.IsPlaying, "a whoosh when the round starts");

        // Long enough for the first sound to end; otherwise it could still be playing below and
        // pass for the finish sound.
        _world.Seconds(2f);
        Assert.False(effects.IsPlaying);
        GameplayEvents.SendLevelCompleteEvent();
        _world.Frames(1);
        Assert.True(effects.IsPlaying, "the win jingle");
    }

    [Fact]
    public void The_music_switch_silences_the_music()
    {
        GameHost.Boot(_world.Runtime);
        _world.Frames(3);
        Umbrella.Instance.Audio!.MusicEnabled = false;
        // The volume is read after a second, not at once, and is compared to three decimals.
        _world.Seconds(1f);
        Assert.Equal(0f, Channel(AudioManager.CHANNEL_MUSIC).GetAudioSource().EffectiveVolume, 3);
    }
}
