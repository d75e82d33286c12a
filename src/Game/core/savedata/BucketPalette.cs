/*
 * Claims COLOR_BLIND_ON for one bucket; while no registered bucket claims the key, reads give the
 * caller's default and SetValue throws.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the palette settings.</summary>
public class BucketPalette : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_PALETTE";

    public const string COLOR_BLIND_ON = "COLOR_BLIND_ON";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[COLOR_BLIND_ON] = this;
    }
}
