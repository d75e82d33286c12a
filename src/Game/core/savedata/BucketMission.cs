/*
 * Routes current_quest_index to a bucket that the manager's CreateBuckets does not add itself, so
 * the project's delegate has to supply it before keys are routed.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the mission progress.</summary>
public class BucketMission : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_MISSION";

    public const string CURRENT_QUEST_INDEX = "current_quest_index";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        keyBucketDict[CURRENT_QUEST_INDEX] = this;
    }
}
