/*
 * Routes haptic_enabled to a bucket the manager registers without the delegate; SetBool holds a
 * switch as 1 or 0, and GetBool takes only 1 as true.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the haptics switch.</summary>
public class BucketHaptic : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_HAPTIC_MANAGER";

    public const string HAPTIC_ENABLED = "haptic_enabled";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[HAPTIC_ENABLED] = this;
    }
}
