using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the player's records: per level (sub-key: the level's template name) the best time and its stars.</summary>
public class BucketRecords : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_RECORDS";

    /// <summary>Family key: the best completion time in seconds.</summary>
    public const string BEST_TIME = "best_time_";

    /// <summary>Family key: the stars (1 to 3) of the best time.</summary>
    public const string BEST_STARS = "best_stars_";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[BEST_TIME] = this;
        keyBucketDict[BEST_STARS] = this;
    }
}
