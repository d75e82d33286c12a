/*
 * Claims the counters of the boot and game pop-ups for one bucket, which SaveDataManager consults
 * on each read or write of them.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the subscription pop-ups.</summary>
public class BucketSubscription : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_SUBSCRIPTIONS";

    public const string BOOT_POPUP_TIMES_SHOWN = "BOOT_POPUP_TIMES_SHOWN";
    public const string BOOT_POPUP_BOOT_COUNT_LAST_SHOWN = "BOOT_POPUP_BOOT_COUNT_LAST_SHOWN";
    public const string GAME_POPUP_TIMES_SHOWN = "GAME_POPUP_TIMES_SHOWN";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        // If a different bucket claims one of these keys too, Initialise throws an
        // InvalidOperationException naming the key and both buckets.
        keyBucketDict[BOOT_POPUP_TIMES_SHOWN] = this;
        keyBucketDict[BOOT_POPUP_BOOT_COUNT_LAST_SHOWN] = this;
        keyBucketDict[GAME_POPUP_TIMES_SHOWN] = this;
    }
}
