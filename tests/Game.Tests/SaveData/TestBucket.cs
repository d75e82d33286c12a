/*
 * Gives save tests a concrete bucket whose disk-load hook adds one to a counter and whose server
 * hook keeps each table in arrival order.
 */
using System.Collections.Generic;
using TRCore.SaveData;
using TRCore.Utils;

namespace Swivel.Game.Tests.SaveData;

/// <summary>A bucket stored under a key of the test's choosing, counting its post-load calls.</summary>
internal sealed class TestBucket(string key = TestBucket.KEY) : BucketBase
{
    public const string KEY = "TEST_BUCKET";

    public int LoadsProcessed { get; private set; }

    public List<JsonTable> ServerTables { get; } = new();

    public override string GetBucketKey() => key;

    protected override void ProcessDataFromDisk() => LoadsProcessed++;

    protected override void HandleBucketServerData(JsonTable data)
    {
        // Recorded before the key comparison, so a table is listed even if that comparison throws.
        ServerTables.Add(data);
        CompareKeysGreater(data, "score_", "max");
    }

    public void IgnoreOnServerLoad(string name) => m_keysToIgnoreOnServerLoad.Add(name);
}
