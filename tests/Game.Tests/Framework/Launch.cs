using System.IO.Compression;
using System.Text.Json;
using Swivel.Engine.Devices;
using TRCore;

namespace Swivel.Game.Tests.Framework;

/// <summary>Launches of the shipped first scene over one data directory, as the host runs them: boot, frames, quit.</summary>
public static class Launch
{
    /// <summary>
    /// A fresh runtime over the shipped content whose first scene has booted (its creation steps have run), with the
    /// stored level progress set first when <paramref name="storedLevel"/> is given.
    /// </summary>
    public static GameWorld Boot(string? dataDirectory = null, FakeDevice? device = null, int? storedLevel = null)
    {
        var world = new GameWorld(shippedContent: true, dataDirectory: dataDirectory, device: device);
        if (storedLevel is { } level)
            world.Runtime.Preferences.SetInt(TRGameplay.GameProgressManager.LEVEL_KEY, level);
        GameHost.Boot(world.Runtime);
        return world;
    }

    /// <summary>One whole launch: boot, a few frames, then the host's shutdown (quit relay and flush).</summary>
    public static void Run(string dataDirectory, Action<GameWorld>? during = null, int frames = 10)
    {
        using var world = Boot(dataDirectory);
        world.Frames(frames);
        during?.Invoke(world);
        GameHost.Shutdown(world.Runtime);
    }

    /// <summary>The values of a bucket as stored in the preference file: the record's payload, un-Base64ed and gunzipped.</summary>
    public static JsonElement? StoredBucket(string dataDirectory, string bucketKey)
    {
        var file = Path.Combine(dataDirectory, "preferences.json");
        if (!File.Exists(file))
            return null;
        using var prefs = JsonDocument.Parse(File.ReadAllText(file));
        if (!prefs.RootElement.TryGetProperty(bucketKey, out var entry))
            return null;
        using var record = JsonDocument.Parse(entry.GetProperty("text").GetString()!);
        var data = record.RootElement.GetProperty("data").GetString()!;
        Assert.True(record.RootElement.GetProperty("compressed").GetBoolean());
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(data)), CompressionMode.Decompress);
        using var text = new StreamReader(gzip);
        return JsonDocument.Parse(text.ReadToEnd()).RootElement.Clone();
    }

    public static Umbrella.CoreAccess Core => Umbrella.Instance.Core ?? throw new InvalidOperationException("start-up has not run");

    public static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio ?? throw new InvalidOperationException("start-up has not run");
}
