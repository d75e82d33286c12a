using System.Collections.Generic;
using System.Linq;

namespace TRCore.SaveData;

/// <summary>
/// The save-data bucket of the player's settings screen. The project names its keys when it creates the bucket, so
/// a new setting is claimed without a change here.
/// </summary>
public class BucketSettings : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_SETTINGS";

    private readonly string[] m_keys;

    public BucketSettings(IEnumerable<string> keys) => m_keys = keys.ToArray();

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        foreach (var key in m_keys)
            keyBucketDict[key] = this;
    }
}
