using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Swivel.Engine;
using TRCore;
using TRCore.SaveData;
using TRCore.Stats;

namespace Swivel.Benchmarks;

/// <summary>
/// A full save of the four framework buckets (device, usage statistics, audio, haptics) as a pause or quit does it,
/// with every bucket changed since the last save: each is turned into JSON, gzipped, Base64-encoded and put in the
/// preference store; the full save then writes the store's file atomically. Each operation first changes one value
/// per bucket, so every save has work to do. The last two are the saves made as progress changes during play.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private Runtime _runtime = null!;
    private SaveDataManager _saveData = null!;
    private string _directory = "";
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("swivel-save-bench-").FullName;
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _directory, DataDirectory = _directory });
        _saveData = new SaveDataManager();
        _saveData.Initialise(null);
        Umbrella.Instance.InitialiseCoreUmbrella(_saveData, null, null, null, null, null);
        // What a played-in installation holds: a boot's statistics, both audio switches, haptics and a vendor id.
        var stats = new UseStatsManager();
        stats.Initialise(_saveData);
        stats.DoOnApplicationPause(true);
        stats.DoOnApplicationPause(false);
        stats.RecordANewPlay();
        _saveData.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 86_400_000L);
        _saveData.SetBool(BucketAudio.MUSIC_ENABLED, null, true);
        _saveData.SetBool(BucketAudio.SFX_ENABLED, null, false);
        _saveData.SetBool(BucketHaptic.HAPTIC_ENABLED, null, true);
        _saveData.SetString(BucketDevice.VENDOR_ID, null, Guid.NewGuid().ToString());
        _saveData.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    private void ChangeEveryBucket()
    {
        _tick++;
        _saveData.SetInt(BucketDevice.VENDOR_ID, "_tick", _tick);
        _saveData.SetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, null, _tick);
        _saveData.SetBool(BucketAudio.MUSIC_ENABLED, null, (_tick & 1) == 0);
        _saveData.SetBool(BucketHaptic.HAPTIC_ENABLED, null, (_tick & 1) == 0);
    }

    /// <summary>The four records rebuilt into the preference store in memory (SaveToDisk), without writing its file.</summary>
    [Benchmark(Baseline = true)]
    public void Rebuild_four_changed_records_in_store()
    {
        ChangeEveryBucket();
        _saveData.SaveToDisk();
    }

    /// <summary>The pause and quit save: the four records rebuilt, then the store's file written and flushed.</summary>
    [Benchmark]
    public void Save_four_changed_buckets_and_flush()
    {
        ChangeEveryBucket();
        _saveData.Save();
    }

    /// <summary>A save with nothing changed: no record is rebuilt, and the unchanged store writes no file.</summary>
    [Benchmark]
    public void Save_nothing_changed_and_flush() => _saveData.Save();

    /// <summary>
    /// What a completed level costs at the end of its frame: the level index changes, the save is urgent, and the
    /// frame's end writes the whole store (with any changed bucket) to disk at once.
    /// </summary>
    [Benchmark]
    public void Level_progress_written_at_the_end_of_its_frame()
    {
        _tick++;
        _runtime.Preferences.SetInt("CurrentLevel", _tick);
        _runtime.Preferences.RequestSave(urgent: true);
        _runtime.Preferences.SaveIfDue();
    }

    /// <summary>
    /// What a change costs between writes (the bank counting up, a setting flicked twice): it waits for the save
    /// interval, so the frame's end only looks at the clock. The first call of a run writes; the rest wait.
    /// </summary>
    [Benchmark]
    public void Bank_change_within_the_save_interval()
    {
        _tick++;
        _runtime.Preferences.SetString("Bank", _tick.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _runtime.Preferences.SaveIfDue();
    }
}
