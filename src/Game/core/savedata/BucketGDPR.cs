using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the consent records (family keys, used with a sub-key).</summary>
public class BucketGDPR : BucketBase
{
    public const string BUCKET_KEY = "GDPR";

    public const string AGREED = "agreed_";
    public const string TIME_AGREED = "time_agreed_";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[AGREED] = this;
        keyBucketDict[TIME_AGREED] = this;
    }
}
