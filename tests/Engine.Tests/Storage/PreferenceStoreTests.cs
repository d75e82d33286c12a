using Swivel.Engine.Storage;

namespace Swivel.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("swivel-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Entries_survive_a_flush_and_reload_with_their_kinds()
    {
        var store = new PreferenceStore(_dir);
        store.SetInt("level", 7);
        store.SetFloat("volume", 0.1f);
        store.SetString("name", "Ada \"quoted\"");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Flush();

        var again = new PreferenceStore(_dir);
        Assert.Equal(7, again.GetInt("level"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal("Ada \"quoted\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(5, again.GetInt("name", 5)); // wrong kind answers the default
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    [Fact]
    public void An_interrupted_flush_keeps_the_old_file()
    {
        var store = new PreferenceStore(_dir);
        store.SetInt("level", 1);
        store.Flush();
        store.SetInt("level", 2);
        store.BeforeReplace = () => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Flush);

        Assert.Equal(1, new PreferenceStore(_dir).GetInt("level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"level\": {\"int\": \"seven\"}}")]
    [InlineData("{\"level\": {\"colour\": 1}}")]
    [InlineData("[1, 2]")]
    public void A_corrupt_file_is_moved_aside_reported_once_and_the_store_starts_empty(string text)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), text);
        var reports = new List<string>();

        var store = new PreferenceStore(_dir, reports.Add);

        Assert.Equal(0, store.Count);
        Assert.Single(reports);
        Assert.Contains(PreferenceStore.FileName, reports[0]);
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(_dir).GetInt("fresh"));
    }
}
