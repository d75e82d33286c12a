using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the products (the video reward key is a family key).</summary>
public class BucketProducts : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_PRODUCTS";

    public const string UPGRADE_RESTORE_REQUIRED = "upgrade_restore_required";
    public const string VIDEO_REWARD_KEY = "VIDEO_REWARD_KEY_";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[UPGRADE_RESTORE_REQUIRED] = this;
        keyBucketDict[VIDEO_REWARD_KEY] = this;
    }
}
