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
    public void An_interrupted_write_keeps_the_old_file_reports_once_and_the_next_save_retries()
    {
        var reports = new List<string>();
        using (var store = new PreferenceStore(_dir, reports.Add))
        {
            store.SetInt("level", 1);
            Assert.True(store.Save());
            store.SetInt("level", 2);
            store.BeforeReplace = () => throw new IOException("power cut");
            Assert.False(store.Save());
            store.SetInt("level", 3);
            Assert.False(store.Save());

            Assert.Equal(3, store.GetInt("level"));
            var warning = Assert.Single(reports);
            Assert.Contains(store.FilePath!, warning);
            Assert.Contains("power cut", warning);
            Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
            Assert.Equal(1, ReadStored("level"));

            store.BeforeReplace = null;
            Assert.True(store.Save());
        }
        Assert.Equal(3, ReadStored("level"));
    }

    private int ReadStored(string key)
    {
        using var reader = new PreferenceStore(_dir);
        return reader.GetInt(key);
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
