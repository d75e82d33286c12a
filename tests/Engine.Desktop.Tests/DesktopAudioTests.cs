/*
 * Checks how DesktopAudio behaves when no audio device is requested, so no test here needs sound
 * hardware. The test framework builds a new instance of the class for each test, which gives each
 * test its own temporary folder, deleted again in Dispose. Tests that need a readable sound write
 * a short silent WAV there first and hand its path to the gate, and what the gate logs is
 * collected through the callback passed to its constructor.
 */
using Swivel.Engine.Desktop;

namespace Swivel.Engine.Desktop.Tests;

public sealed class DesktopAudioTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("swivel-audio-").FullName;

    [Fact]
    public void Without_a_device_loads_give_empty_handles_and_calls_do_nothing_after_one_log_line()
    {
        string wav = WriteSilentWav("click.wav");
        var log = new List<string>();
        using var audio = new DesktopAudio(openDevice: false, log.Add);

        SoundHandle sound = audio.LoadSound(wav);
        SoundHandle alias = audio.CreateAlias(sound);
        MusicHandle music = audio.LoadMusic(wav);
        audio.Play(sound);
        // Volume 3 and pitch -1 are out of the ordinary range; on an empty handle even these must
        // return without throwing.
        audio.SetVolume(sound, 3f);
        audio.SetPitch(sound, -1f);
        audio.Pause(sound);
        audio.Resume(sound);
        audio.Stop(sound);
        audio.Play(music);
        audio.Update();
        audio.MasterVolume = 0.5f;

        Assert.False(audio.IsReady);
        Assert.False(sound.IsLoaded);
        Assert.False(alias.IsLoaded);
        Assert.False(music.IsLoaded);
        Assert.False(audio.IsPlaying(sound));
        Assert.False(audio.IsPlaying(music));
        Assert.Single(log);
    }

    [Fact]
    public void A_gate_made_to_open_later_tries_its_device_only_when_opened_and_only_once()
    {
        string wav = WriteSilentWav("later.wav");
        var log = new List<string>();
        using var audio = new DesktopAudio(openDevice: false, log.Add, openLater: true);

        // Until it is opened the gate is closed: loads give empty handles and nothing is said yet.
        Assert.False(audio.LoadSound(wav).IsLoaded);
        Assert.Empty(log);

        audio.Open();
        // The second call must log nothing, since the list below has to hold exactly one line.
        audio.Open();

        Assert.False(audio.IsReady);
        Assert.Equal(["audio: audio device not requested; sounds and music are skipped"], log);
    }

    [Fact]
    public void Missing_sound_file_is_an_error_naming_the_file_even_without_a_device()
    {
        using var audio = new DesktopAudio(openDevice: false, _ => { });
        string missing = Path.Combine(_folder, "Sounds", "nope.ogg");
        var error = Assert.Throws<FileNotFoundException>(() => audio.LoadSound(missing));
        Assert.Contains(missing, error.Message);
        Assert.Throws<FileNotFoundException>(() => audio.LoadMusic(missing));
    }

    [Fact]
    public void Disposed_gate_refuses_loads_and_tolerates_a_second_dispose()
    {
        string wav = WriteSilentWav("thud.wav");
        var audio = new DesktopAudio(openDevice: false, _ => { });
        audio.Dispose();
        audio.Dispose();
        // The file exists, so the refusal can only come from the disposed state and not from a
        // missing path.
        Assert.Throws<ObjectDisposedException>(() => audio.LoadSound(wav));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes 2205 mono 16-bit samples at 22050 Hz, a tenth of a second: 4410 data bytes, and 36 +
    /// 4410 = 4446 in the RIFF size field. BinaryWriter picks the field width from the argument
    /// type, so the casts to short matter.
    /// </summary>
    private string WriteSilentWav(string name)
    {
        const int sampleRate = 22050;
        const int samples = 2205;
        string path = Path.Combine(_folder, name);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
        return path;
    }
}
