/*
 * Routes the two audio switches to one bucket, whose table, loading and saving come from
 * BucketBase.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the audio switches.</summary>
public class BucketAudio : BucketBase
{
    public const string BUCKET_KEY = "Audio";

    public const string MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string SFX_ENABLED = "SFX_ENABLED";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        // The indexer overwrites, so a key claimed earlier by another bucket moves here without an
        // error.
        keyBucketDict[MUSIC_ENABLED] = this;
        keyBucketDict[SFX_ENABLED] = this;
    }
}
