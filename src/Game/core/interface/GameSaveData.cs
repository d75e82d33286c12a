using System.Collections.Generic;
using TRCore.SaveData;

namespace TRCore.Interface;

/// <summary>The game's own save-data buckets, besides the framework's four: the level records.</summary>
public class GameSaveData : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.Add(new BucketRecords());
}
