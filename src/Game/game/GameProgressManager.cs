using Swivel.Engine.Storage;
using TRCore.Utils;

namespace TRGameplay
{
    /// <summary>The index of the level the player has reached, kept in the preference store under "CurrentLevel".</summary>
    public class GameProgressManager : MonoSingleton<GameProgressManager>
    {
        public const string LEVEL_KEY = "CurrentLevel";

        public int m_currentLevel;

        public override void Init() => m_currentLevel = Prefs.GetInt(LEVEL_KEY, 0);

        public static int Level => Instance!.m_currentLevel;

        public void LevelCompleted()
        {
            m_currentLevel += 1;
            Prefs.SetInt(LEVEL_KEY, m_currentLevel);
        }

        public void SetLevel(int level)
        {
            m_currentLevel = level;
            Prefs.SetInt(LEVEL_KEY, m_currentLevel);
        }
    }
}
