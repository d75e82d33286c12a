/*
 * Claims the bank's two keys for one bucket and leaves loading and saving to BucketBase.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the bank.</summary>
public class BucketBank : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_BANK";

    /// <summary>
    /// Saved records hold this exact spelling; changing it would leave values already stored under
    /// it unread.
    /// </summary>
    public const string BANK_CURRENCY_AMMOUNT = "bank_currency_ammount";
    public const string BANK_CURRENCY_GIFT_REGISTRATION = "bank_currency_gift_registration";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[BANK_CURRENCY_AMMOUNT] = this;
        keyBucketDict[BANK_CURRENCY_GIFT_REGISTRATION] = this;
    }
}
