/*
 * Claims the keys for the last offer time and the repeat cooldown, so that SaveDataManager reads
 * and writes them in one bucket.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the special offers.</summary>
public class BucketSpecialOffer : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_SPECIAL_OFFER";

    public const string LAST_OFFER_TIME = "last_offer_time";
    public const string REPEAT_COOLDOWN_BOOTS_AT_LAST_SHOWN = "repeat_cooldown_boots_at_last_shown";
    public const string REPEAT_COOLDOWN_SESSIONS_AT_LAST_SHOWN = "repeat_cooldown_sessions_at_last_shown";
    public const string REPEAT_COOLDOWN_LAST_SHOWN_TIME = "repeat_cooldown_last_shown_time";
    public const string REPEAT_SHOWN_COUNT = "repeat_shown_count";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        // A key declared above but not claimed here would read as the caller's default, and
        // writing it would throw an ArgumentException.
        keyBucketDict[LAST_OFFER_TIME] = this;
        keyBucketDict[REPEAT_COOLDOWN_BOOTS_AT_LAST_SHOWN] = this;
        keyBucketDict[REPEAT_COOLDOWN_SESSIONS_AT_LAST_SHOWN] = this;
        keyBucketDict[REPEAT_COOLDOWN_LAST_SHOWN_TIME] = this;
        keyBucketDict[REPEAT_SHOWN_COUNT] = this;
    }

    /// <summary>
    /// Hands no keys over; the manager calls this hook on each bucket after all of them have loaded
    /// and before it removes old keys.
    /// </summary>
    public override void TransferAnyKeysToAnotherBucket() { }
}
