/*
 * Claims vendor_id for a bucket that SaveDataManager registers ahead of the project's own, so a
 * project bucket with the same bucket key is ignored.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the device.</summary>
public class BucketDevice : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_DEVICE";

    public const string VENDOR_ID = "vendor_id";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[VENDOR_ID] = this;
    }

    protected override void ProcessDataFromDisk() { }
}
