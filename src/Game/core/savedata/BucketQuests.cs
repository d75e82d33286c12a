/*
 * Gathers the quest, sub-quest, element and objective keys in one bucket, so that SaveDataManager
 * routes them all to the same table.
 */
using System.Collections.Generic;

namespace TRCore.SaveData;

/// <summary>The save-data bucket of the quests.</summary>
public class BucketQuests : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_QUESTS";

    public const string QUEST_COMPLETE = "questComplete";
    public const string QUEST_ACTIVE = "questActive";
    public const string SUB_QUEST_COMPLETE = "subQuestComplete";
    public const string SUB_QUEST_STEP = "subQuestStep";
    public const string ELEMENT_IS_RUNNING = "elementIsRunning";
    public const string OBJECTIVE_ACCUMULATION = "objectiveAccumulation";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        // The manager looks up the bare key and appends the sub-key afterwards, so this one claim
        // also covers a family: questComplete with sub-key "7" is held as "questComplete7" and
        // needs no entry here.
        keyBucketDict[QUEST_COMPLETE] = this;
        keyBucketDict[QUEST_ACTIVE] = this;
        keyBucketDict[SUB_QUEST_COMPLETE] = this;
        keyBucketDict[SUB_QUEST_STEP] = this;
        keyBucketDict[ELEMENT_IS_RUNNING] = this;
        keyBucketDict[OBJECTIVE_ACCUMULATION] = this;
    }
}
