namespace Swivel.Engine.Audio;

/// <summary>What a file's header says about its sound: sample frames per second, channels, and sample frames in all.</summary>
internal readonly record struct AudioHeader(int SampleRate, int Channels, long SampleCount);
