using Swivel.Engine.Content;

namespace TRGameplay;

/// <summary>
/// The experience table, one row per player level (row index = level number from 0).
/// Authored as <c>{"assetType": "ExpData", "levelData": [{"nextLevelXP": 100, "reward": 10}, ...]}</c>.
/// </summary>
public class ExpData : DataAsset, IContentValidation
{
    public LevelData[] levelData = [];

    public string? ValidateContent()
    {
        if (levelData is null || levelData.Length == 0)
            return "levelData needs at least one row";
        for (var i = 0; i < levelData.Length; i++)
            if (levelData[i] is null)
                return $"levelData[{i}] is empty";
        return null;
    }
}
