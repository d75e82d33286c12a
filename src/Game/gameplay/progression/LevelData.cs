namespace TRGameplay;

/// <summary>One row of the experience table: the XP that ends the level and the reward for arriving at it.</summary>
public class LevelData
{
    public int nextLevelXP;
    public int reward;
}
