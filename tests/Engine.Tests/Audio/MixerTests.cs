/*
 * Checks AudioMixer's group tree, its lookup by path, and the way snapshots move group volumes at
 * once or over time. Mixers come either from a JSON asset written into the test world or from
 * AudioMixer.CreateStandard. Timed transitions move on only while the world is stepped, so a test
 * starts one with TransitionTo, runs _world.Seconds and then reads the volumes.
 */
using Swivel.Engine.Audio;
using Swivel.Engine.Content;

namespace Swivel.Engine.Tests.Audio;

public sealed class MixerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Goes through the content loader rather than CreateStandard, so the JSON form is tested too.
    /// The asset has to be written before it is loaded.
    /// </summary>
    private AudioMixer LoadStandardMixer()
    {
        _world.WriteContent("Audio/Mixer", """{ "assetType": "AudioMixer", "_groups": ["Master", "Master/Music", "Master/SFX"] }""");
        return _world.Runtime.Content.LoadAsset<AudioMixer>("Audio/Mixer");
    }

    /// <summary>
    /// Index follows the order of the authored list. Name is the last part of a path, and the part
    /// before it decides Parent, so "Master/SFX" becomes SFX under Master.
    /// </summary>
    [Fact]
    public void An_authored_mixer_keeps_its_group_order_and_tree()
    {
        var mixer = LoadStandardMixer();

        Assert.Equal(new[] { "Master", "Music", "SFX" }, mixer.FindMatchingGroups("").Select(g => g.Name));
        Assert.Equal(new[] { 0, 1, 2 }, mixer.Groups.Select(g => g.Index));
        Assert.Same(mixer.Group("Master"), mixer.Group("SFX").Parent);
        Assert.Null(mixer.Group("Master").Parent);
        Assert.Equal("Mixer", mixer.Name);
    }

    /// <summary>
    /// A group is found by its full path or by its name alone, an empty path takes the whole tree,
    /// and an unknown name gives an empty result instead of an error.
    /// </summary>
    [Theory]
    [InlineData("", "Master,Music,SFX")]
    [InlineData("Master", "Master,Music,SFX")]
    [InlineData("Master/Music", "Music")]
    [InlineData("SFX", "SFX")]
    [InlineData("Voices", "")]
    public void Matching_groups_by_path_takes_the_match_and_everything_below_it(string path, string expected)
    {
        var mixer = AudioMixer.CreateStandard();
        Assert.Equal(expected, string.Join(",", mixer.FindMatchingGroups(path).Select(g => g.Name)));
    }

    /// <summary>
    /// Music goes from 1 to 0 and so reads 0.5 halfway; SFX goes from 1 to 0.5 and reads 0.75.
    /// Master is not listed and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)]
    public void A_snapshot_transition_is_halfway_at_half_time_and_arrives_at_the_end(float seconds)
    {
        var mixer = LoadStandardMixer();
        _world.WriteContent("Audio/MusicOff", """{ "assetType": "AudioMixerSnapshot", "_volumes": { "Music": 0, "SFX": 0.5 } }""");
        var musicOff = _world.Runtime.Content.LoadAsset<AudioMixerSnapshot>("Audio/MusicOff");
        _world.Runtime.Clock.TimeScale = 0f; // transitions run in real time

        mixer.TransitionTo(musicOff, seconds);
        _world.Seconds(seconds / 2);

        Assert.True(mixer.IsTransitioning);
        Assert.Equal(0.5f, mixer.GetVolume("Music"), 2);
        Assert.Equal(0.75f, mixer.GetVolume("SFX"), 2);
        Assert.Equal(1f, mixer.GetVolume("Master"));

        // The extra 0.02 s carries the clock past the end despite rounding. The volumes are then
        // compared without tolerance, so a transition must land exactly on its targets.
        _world.Seconds(seconds / 2 + 0.02f);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(0f, mixer.GetVolume("Music"));
        Assert.Equal(0.5f, mixer.GetVolume("SFX"));
        Assert.Same(musicOff, mixer.CurrentSnapshot);
        Assert.Equal("MusicOff", musicOff.Name);
    }

    [Fact]
    public void A_switch_without_transition_time_applies_at_once_and_unlisted_groups_go_to_full()
    {
        var mixer = AudioMixer.CreateStandard();
        mixer.TransitionTo(new AudioMixerSnapshot("none", ("Master", 0f)), 0f);
        // SFX's own volume is still 1 here; its effective volume is 0 because the parent's volume
        // is multiplied in.
        Assert.Equal(0f, mixer.Group("SFX").EffectiveVolume);

        mixer.TransitionTo(new AudioMixerSnapshot("sfx only", ("Music", 0f)), 0f);

        Assert.Equal(new[] { 1f, 0f, 1f }, mixer.Groups.Select(g => g.Volume));
    }

    /// <summary>
    /// Music falls from 1 to 0.5 in the first half second, then heads for 1 from there, and halfway
    /// is 0.75. Starting from the old target of 0 would give 0.5.
    /// </summary>
    [Fact]
    public void A_new_transition_starts_from_where_the_last_one_got_to()
    {
        var mixer = AudioMixer.CreateStandard();
        mixer.TransitionTo(new AudioMixerSnapshot("quiet", ("Music", 0f)), 1f);
        _world.Seconds(0.5f);

        mixer.TransitionTo(new AudioMixerSnapshot("loud"), 1f);
        _world.Seconds(0.5f);

        Assert.Equal(0.75f, mixer.GetVolume("Music"), 2);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    public void Snapshot_volumes_are_clamped(float authored, float heard)
    {
        var mixer = AudioMixer.CreateStandard();
        mixer.TransitionTo(new AudioMixerSnapshot("odd", ("Music", authored)), 0f);
        Assert.Equal(heard, mixer.GetVolume("Music"));
    }

    /// <summary>
    /// A snapshot is built without a mixer, so an unknown name can first be noticed in
    /// TransitionTo.
    /// </summary>
    [Fact]
    public void A_snapshot_naming_a_group_the_mixer_lacks_is_refused()
    {
        var mixer = AudioMixer.CreateStandard();
        var e = Assert.Throws<ArgumentException>(() => mixer.TransitionTo(new AudioMixerSnapshot("odd", ("Voices", 0f)), 0f));
        Assert.Contains("'Voices'", e.Message);
        Assert.Equal(1f, mixer.GetVolume("Music"));
    }

    /// <summary>
    /// Names must be unique by their last part, which is why "Master/Music" and "Music" clash. A
    /// parent must be listed before its children, and no part of a path may be empty.
    /// </summary>
    [Theory]
    [InlineData("[\"Master\", \"Master/Music\", \"Music\"]", "two groups are named 'Music'")]
    [InlineData("[\"Master/Music\", \"Master\"]", "comes before its parent 'Master'")]
    [InlineData("[\"Master\", \"Master//SFX\"]", "is not a group path")]
    [InlineData("[]", "needs at least one group")]
    public void A_bad_mixer_asset_is_an_error_naming_its_file(string groups, string problem)
    {
        _world.WriteContent("Audio/Bad", $$"""{ "assetType": "AudioMixer", "_groups": {{groups}} }""");

        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadAsset<AudioMixer>("Audio/Bad"));

        Assert.EndsWith(Path.Combine("Audio", "Bad.json"), e.File);
        Assert.Contains(problem, e.Message);
    }
}
