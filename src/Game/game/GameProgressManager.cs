using Swivel.Engine.Storage;
using TRCore.Utils;

namespace TRGameplay
{
    /// <summary>The index of the level the player has reached, kept in the preference store under "CurrentLevel".</summary>
    public class GameProgressManager : MonoSingleton<GameProgressManager>
    {
        public const string LEVEL_KEY = "CurrentLevel";

        public int m_currentLevel;

        public override void Init()
        {
            m_currentLevel = Prefs.GetInt(LEVEL_KEY, 0);
            // The index only grows from 0: a negative one is an edited or damaged file, read as the first level.
            if (m_currentLevel < 0)
            {
                Swivel.Engine.Services.Log.Warning($"stored level {m_currentLevel} is below 0; playing from the first level");
                m_currentLevel = 0;
            }
        }

        public static int Level => Instance!.m_currentLevel;

        /// <summary>Raises the level by one and stores it; it reaches the disk at the end of this frame.</summary>
        public void LevelCompleted()
        {
            m_currentLevel += 1;
            Store();
        }

        public void SetLevel(int level)
        {
            m_currentLevel = level;
            Store();
        }

        // Level progress is what a player minds losing most: it does not wait for the save interval.
        private void Store()
        {
            Prefs.SetInt(LEVEL_KEY, m_currentLevel);
            Prefs.SaveNow();
        }
    }
}
