using System.Collections.Generic;
using TRCore.SaveData;
using TRCore.Utils;

namespace TRCore.Interface;

/// <summary>The scene component through which a project supplies its own save-data buckets.</summary>
public abstract class SaveDataInterface : BaseBehaviour, SaveDataManager.IDelegate
{
    public abstract void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
}
