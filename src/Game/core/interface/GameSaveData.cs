using System.Collections.Generic;
using System.Linq;
using TRCore.SaveData;

namespace TRCore.Interface;

/// <summary>
/// The game's own save-data buckets, besides the framework's four: the level records, the palette bucket (the
/// colour-blind switch) and the settings bucket, which claims every stored key of the settings table that the
/// palette bucket does not.
/// </summary>
public class GameSaveData : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketRecords());
        var palette = new BucketPalette();
        var claimed = new Dictionary<string, BucketBase>();
        palette.AddKeys(claimed);
        bucketsToAdd.Add(palette);
        bucketsToAdd.Add(new BucketSettings(GameSettings.Entries.Where(e => e.IsStored && !claimed.ContainsKey(e.Key)).Select(e => e.Key)));
    }
}
