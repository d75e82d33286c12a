/*
 * Loads WAV and Ogg files through AudioClip.Load and checks the format, rate, channels and length
 * it reports, or the ContentException it throws. A test puts a file under Sounds in its world, as
 * a copy of a game sound or as bytes from AudioKit.Wav or OggFixture, then loads it by resource
 * path. The last tests reach clips and mixer groups through a template's JSON fields instead.
 * Files must be written before the load that names them.
 */
using Swivel.Engine.Audio;
using Swivel.Engine.Content;

namespace Swivel.Engine.Tests.Audio;

public sealed class ClipHeaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a case gets a world of its own, which
    /// Dispose ends.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The same click must give 2646 samples (0.06 s at 44100 Hz) from either format, and the music
    /// loop 3,528,000 samples, which is 80 s.
    /// </summary>
    [Theory]
    [InlineData("ui_click.wav", AudioFileFormat.Wav, 2646L)]
    [InlineData("ui_click.ogg", AudioFileFormat.OggVorbis, 2646L)]
    [InlineData("music_loop.ogg", AudioFileFormat.OggVorbis, 3_528_000L)]
    public void Shipped_files_give_their_length_from_the_header(string fileName, AudioFileFormat format, long samples)
    {
        AudioKit.CopyGameSound(_world, fileName);

        var clip = AudioClip.Load("Sounds/" + fileName);

        Assert.Equal(format, clip.Format);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(samples, clip.SampleCount);
        Assert.Equal(samples / 44100.0, clip.LengthSeconds, 9);
    }

    /// <summary>
    /// A frame is one sample for each channel, so the 48000 Hz stereo row at 24 bits has 6-byte
    /// frames: 12000 frames fill 72000 data bytes, and 12000 / 48000 gives 0.25 s. Dividing by the
    /// sample size alone would double the length of the stereo rows.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100, 1, false, -1, 1.0)]
    [InlineData(22050, 2, 16, 11025, 1, false, -1, 0.5)]
    [InlineData(48000, 2, 24, 12000, 1, false, 7, 0.25)] // an odd-sized chunk before the data, with its pad byte
    [InlineData(8000, 1, 8, 2000, 1, false, 4, 0.25)]
    [InlineData(16000, 2, 32, 4000, 3, false, -1, 0.25)] // IEEE float
    [InlineData(32000, 1, 16, 8000, 1, true, -1, 0.25)] // extensible format naming PCM
    public void Wav_length_is_the_data_size_over_the_frame_size(int rate, int channels, int bits, int frames, int format, bool extensible, int extraChunk, double seconds)
    {
        AudioKit.WriteContentFile(_world, "Sounds/tone.wav", AudioKit.Wav(rate, channels, bits, frames, (ushort)format, extensible, extraChunk));

        // The path has no extension and only a .wav file exists, so this load also covers falling
        // back from .ogg to .wav.
        var clip = AudioClip.Load("Sounds/tone");

        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frames, clip.SampleCount);
        Assert.Equal(seconds, clip.LengthSeconds, 9);
    }

    /// <summary>
    /// The expected length is the granule position of the last real page of stream 7. In the
    /// look-alike row, taking the false header would give 5 instead of 4410; its checksum field is
    /// left at zero. The granule ulong.MaxValue is Ogg's mark for a page on which no packet ends.
    /// In the last row 195,000 body bytes of stream 9 follow the wanted page, more than one Ogg
    /// page can hold, so a search of just the file's tail would miss it or report 3 instead of 700.
    /// </summary>
    public static TheoryData<string, byte[], int, int, long> OggFiles() => new()
    {
        { "stereo at 48 kHz", new OggFixture().Identification(7, 48000, 2).Page(7, 96_000, new byte[300], flags: 0x04).ToArray(), 48000, 2, 96_000 },
        { "the last of several pages counts", new OggFixture().Identification(7, 22050, 1).Page(7, 500, new byte[600]).Page(7, 1500, new byte[40]).ToArray(), 22050, 1, 1500 },
        { "a look-alike page inside the audio is skipped", new OggFixture().Identification(7, 44100, 1).Page(7, 4410, OggFixture.BodyWithFalsePage(7, 5)).ToArray(), 44100, 1, 4410 },
        { "a page of no sample position is skipped", new OggFixture().Identification(7, 44100, 1).Page(7, 800, new byte[10]).Page(7, ulong.MaxValue, new byte[10]).ToArray(), 44100, 1, 800 },
        { "a tail of another stream is walked past", new OggFixture().Identification(7, 44100, 1).Page(7, 700, new byte[10]).Page(9, 1, new byte[65_000]).Page(9, 2, new byte[65_000]).Page(9, 3, new byte[65_000]).ToArray(), 44100, 1, 700 },
    };

    [Theory]
    [MemberData(nameof(OggFiles))]
    public void Ogg_length_is_the_last_sample_position_of_the_stream(string _, byte[] bytes, int rate, int channels, long samples)
    {
        AudioKit.WriteContentFile(_world, "Sounds/made.ogg", bytes);

        var clip = AudioClip.Load("Sounds/made");

        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(samples, clip.SampleCount);
    }

    /// <summary>
    /// Both files must be there before the first load, or the bare path would have no choice to
    /// make.
    /// </summary>
    [Fact]
    public void A_bare_path_prefers_the_ogg_file_and_an_extension_picks_one_and_each_is_loaded_once()
    {
        AudioKit.CopyGameSound(_world, "ui_click.ogg");
        AudioKit.CopyGameSound(_world, "ui_click.wav");

        var bare = AudioClip.Load("Sounds/ui_click");

        Assert.Equal(AudioFileFormat.OggVorbis, bare.Format);
        Assert.Equal(AudioFileFormat.Wav, AudioClip.Load("Sounds/ui_click.wav").Format);
        // Loading the same path again returns the same object, which lets other code compare clips
        // by reference.
        Assert.Same(bare, AudioClip.Load("Sounds/ui_click"));
        // Name keeps the path as it was asked for, while FilePath shows which file was chosen.
        Assert.Equal("Sounds/ui_click", bare.Name);
        Assert.EndsWith(Path.Combine("Sounds", "ui_click.ogg"), bare.FilePath);
    }

    /// <summary>
    /// Each row holds a file name, its bytes and a piece of text the error must contain. The
    /// extension decides which reader complains: WAV bytes named wav.ogg are reported as not being
    /// Ogg.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        // 58 bytes are the whole first page: 27 of header, 1 lacing byte and the 30-byte
        // identification packet. Rate and channels are therefore readable, but no audio page
        // follows to give a length.
        var truncatedOgg = File.ReadAllBytes(Path.Combine(AudioKit.GameSoundsFolder(), "ui_click.ogg"))[..58];
        var adpcm = AudioKit.Wav(22050, 1, 4, 100, format: 2);
        // 36 bytes cover the 12-byte RIFF header and the 24-byte format chunk, so the cut falls
        // just before the data chunk.
        var noData = AudioKit.Wav(22050, 1, 16, 10)[..36];
        var wavAsOgg = AudioKit.Wav(22050, 1, 16, 10);
        // The first packet starts at byte 28, after the 27-byte page header and one lacing byte,
        // so writing there changes the codec's signature and leaves the page header as it was.
        var opus = File.ReadAllBytes(Path.Combine(AudioKit.GameSoundsFolder(), "ui_click.ogg"));
        "OpusHead"u8.CopyTo(opus.AsSpan(28));
        return new()
        {
            { "empty.wav", [], "not a WAV file" },
            { "text.wav", "just some text, not audio"u8.ToArray(), "not a WAV file" },
            { "adpcm.wav", adpcm, "encoding 2 with 4 bits is not supported" },
            { "nodata.wav", noData, "no data chunk" },
            { "wav.ogg", wavAsOgg, "not an Ogg file" },
            { "cut.ogg", truncatedOgg, "no page gives a sample position" },
            { "opus.ogg", opus, "is Opus" },
        };
    }

    /// <summary>
    /// The fault and the file name must both be in the message, and File must lead to the file on
    /// disk.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_an_error_naming_the_file_and_the_fault(string fileName, byte[] bytes, string problem)
    {
        AudioKit.WriteContentFile(_world, "Sounds/" + fileName, bytes);

        var e = Assert.Throws<ContentException>(() => AudioClip.Load("Sounds/" + fileName));

        Assert.EndsWith(Path.Combine("Sounds", fileName), e.File);
        Assert.Contains(problem, e.Message);
        Assert.Contains(fileName, e.Message);
    }

    /// <summary>
    /// No file is written here. The message has to give the path as asked for and both extensions
    /// that were tried.
    /// </summary>
    [Fact]
    public void A_missing_clip_is_an_error_naming_the_path_looked_for()
    {
        var e = Assert.Throws<ContentException>(() => AudioClip.Load("Sounds/nothing"));

        Assert.Contains("Sounds/nothing", e.Message);
        Assert.Contains(".ogg or .wav", e.Message);
    }

    /// <summary>
    /// The output path joins the mixer's asset path and a group name: "Audio/Mixer/SFX" is group
    /// SFX of the asset Audio/Mixer. Nothing calls Play, so IsPlaying can only come from
    /// _playWhenSwitchedOn taking effect during Copy.
    /// </summary>
    [Fact]
    public void Templates_name_clips_and_mixer_groups_by_resource_path_and_can_start_playing()
    {
        AudioKit.CopyGameSound(_world, "ui_click.wav");
        _world.WriteContent("Audio/Mixer", """{ "assetType": "AudioMixer", "_groups": ["Master", "Master/Music", "Master/SFX"] }""");
        _world.WriteContent("Prefabs/Clicker", """
            { "name": "Clicker", "components": [
                { "type": "AudioSource", "_clip": "Sounds/ui_click", "_volume": 0.5, "_loop": true, "_output": "Audio/Mixer/SFX", "_playWhenSwitchedOn": true } ] }
            """);

        var source = _world.Runtime.Content.LoadTemplate("Prefabs/Clicker").Copy().GetComponent<AudioSource>()!;

        Assert.Same(AudioClip.Load("Sounds/ui_click"), source.Clip);
        Assert.Equal(2646, source.Clip!.SampleCount);
        Assert.Equal(0.5f, source.Volume);
        Assert.True(source.Loop);
        Assert.Same(_world.Runtime.Content.LoadAsset<AudioMixer>("Audio/Mixer").Group("SFX"), source.Output);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// References are resolved in LoadTemplate, so the error comes before any copy is made. Place
    /// points into the JSON, with /components/0/_clip being the _clip field of the first component.
    /// "SFX" alone fails because it has no asset path in front of the group.
    /// </summary>
    [Theory]
    [InlineData("\"_clip\": \"Sounds/missing\"", "/components/0/_clip", "Sounds/missing")]
    [InlineData("\"_output\": \"Audio/Mixer/Voices\"", "/components/0/_output", "no group 'Voices'")]
    [InlineData("\"_output\": \"SFX\"", "/components/0/_output", "does not name a mixer group")]
    public void A_template_with_a_bad_audio_reference_names_the_template_and_the_field(string field, string place, string problem)
    {
        _world.WriteContent("Audio/Mixer", """{ "assetType": "AudioMixer", "_groups": ["Master", "Master/SFX"] }""");
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // field.
        _world.WriteContent("Prefabs/Bad", $$"""{ "name": "Bad", "components": [ { "type": "AudioSource", {{field}} } ] }""");

        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Prefabs/Bad"));

        Assert.EndsWith(Path.Combine("Prefabs", "Bad.json"), e.File);
        Assert.Equal(place, e.Place);
        Assert.Contains(problem, e.Message);
    }
}
