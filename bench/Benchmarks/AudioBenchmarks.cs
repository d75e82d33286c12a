using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using Swivel.Engine.Audio;
using Swivel.Engine.Scene;

namespace Swivel.Benchmarks;

/// <summary>
/// A frame with many sounding sources (main clips looping, one-shots layered, a mixer transition moving every volume),
/// so the audio update steps them all and pushes volume changes to the device; shows what a steady frame allocates.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private Runtime _runtime = null!;

    [Params(1_000)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath() });
        var mixer = AudioMixer.CreateStandard();
        var loop = AudioClip.Create("loop", 44100, 1, 44100);
        var shot = AudioClip.Create("shot", 44100, 1, 44100L * 100_000);
        for (var i = 0; i < Sources; i++)
        {
            var source = new SceneObject("S" + i).AddComponent<AudioSource>();
            source.Clip = loop;
            source.Loop = true;
            source.Output = mixer.Group(i % 2 == 0 ? "Music" : "SFX");
            source.Play();
            source.PlayOneShot(shot, 0.5f);
        }
        // A transition that outlasts the run changes every effective volume each frame.
        mixer.TransitionTo(new AudioMixerSnapshot("fade", ("Music", 0f), ("SFX", 0.5f)), 1_000_000f);
        for (var i = 0; i < 10; i++)
            _runtime.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>One frame; divide by <see cref="Sources"/> for the cost per sounding source.</summary>
    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);
}
