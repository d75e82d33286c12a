using System.Collections.Generic;
using Swivel.Engine.Content;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using TRCore.Utils;
using TRGameplay;
using Swivel.Engine.Mathematics;

/// <summary>
/// Chooses the level template from the stored progress (looping the last ones past the end of the list), creates it at
/// the origin, replaces it on restart, and eases the time scale into and out of the level-complete slow motion.
/// </summary>
public class LevelManager : MonoSingleton<LevelManager>, IContentValidation
{
    public const float PHYSICS_STEP_AT_SCALE_1 = 0.02f;

    public List<Template> m_levelData = new();
    public int m_loopLastXLevels = 1;
    public Level? m_currentLevel;
    public Template? DEBUG_LEVEL;
    public float targetTimeScale = 1f;
    public float m_slowDownSpeed = 1f;
    public float m_sloMoSpeed = 0.2f;
    public bool m_levelComplete;

    /// <summary>The level index chosen on the level-select screen, or -1 to play the one the stored progress selects.</summary>
    [NotContent] public int m_chosenLevel = -1;

    /// <summary>The index in <see cref="m_levelData"/> of the level played now: the chosen one, else the progress's.</summary>
    public int CurrentLevelIndex => m_chosenLevel >= 0 && m_chosenLevel < m_levelData.Count ? m_chosenLevel : GetLoopedLevel();

    /// <summary>The number (from 1) of the level played now, as the read-outs and round lines show it.</summary>
    public int CurrentLevelNumber => (m_chosenLevel >= 0 ? m_chosenLevel : GameProgressManager.Level) + 1;

    public override void Init() => GameplayEvents.LevelComplete += SlowMo;

    /// <summary>Its own creation step: spawn the level; registration waits for the first Instance read.</summary>
    protected override void OnCreate() => SpawnLevel();

    protected override void OnEveryFrame()
    {
        // A paused round holds its time scale at 0 until it resumes.
        if (GamePause.IsPaused)
            return;
        var scale = FloatMath.MoveTowards(Clock.TimeScale, targetTimeScale, Clock.UnscaledDelta * m_slowDownSpeed);
        Clock.TimeScale = scale;
        // Physics keeps 50 steps per real second in slow motion; a scale of 0 still needs a positive step.
        Clock.PhysicsStepLength = System.MathF.Max(scale, 0.001f) * PHYSICS_STEP_AT_SCALE_1;
    }

    public void SpawnLevel()
    {
        if (CurrentTemplate is not { } template)
        {
            // A level manager made on demand (no scene data) has nothing to play.
            Swivel.Engine.Services.Log.Warning("LevelManager has no levels to spawn", this);
            return;
        }
        var root = template.Copy(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        m_currentLevel = root.GetComponent<Level>();
    }

    /// <summary>The template the next spawn copies: the debug level, else the one the stored progress chooses; none without levels.</summary>
    public Template? CurrentTemplate => DEBUG_LEVEL ?? (m_levelData.Count > 0 ? m_levelData[CurrentLevelIndex] : null);

    /// <summary>Puts <paramref name="fresh"/> where <see cref="CurrentTemplate"/> was (a level read again from its file).</summary>
    public void ReplaceCurrentTemplate(Template fresh)
    {
        if (DEBUG_LEVEL is not null)
            DEBUG_LEVEL = fresh;
        else if (m_levelData.Count > 0)
            m_levelData[CurrentLevelIndex] = fresh;
    }

    /// <summary>
    /// Makes the current level afresh at once, at full speed, for a round about to begin: a round then starts from the
    /// same state however long the start screen was up.
    /// </summary>
    public void RespawnForRound()
    {
        if (m_currentLevel is not null && m_currentLevel.IsAlive)
            SceneObject.DestroyImmediate(m_currentLevel.SceneObject);
        m_currentLevel = null;
        m_levelComplete = false;
        SpawnLevel();
        targetTimeScale = 1f;
        Clock.TimeScale = 1f;
        Clock.PhysicsStepLength = PHYSICS_STEP_AT_SCALE_1;
    }

    public void Restart()
    {
        m_levelComplete = false;
        GameplayEvents.SendRestartGameEvent();
        Clean();
        SpawnLevel();
        targetTimeScale = 1f;
    }

    public void Clean()
    {
        if (m_currentLevel is not null && m_currentLevel.IsAlive)
            SceneObject.Destroy(m_currentLevel.SceneObject);
    }

    /// <summary>The stored level index folded onto the list: past the second-to-last template it steps back by m_loopLastXLevels.</summary>
    /// <remarks>
    /// Worked out in one step rather than by stepping back repeatedly, so a huge stored index costs nothing; the
    /// content check keeps m_loopLastXLevels from 1 to the count less one, which makes the result a valid index.
    /// A list of one template always plays it.
    /// </remarks>
    public int GetLoopedLevel()
    {
        long index = GameProgressManager.Level;
        long last = m_levelData.Count - 1;
        if (last <= 0 || index < last)
            return (int)System.Math.Max(index, 0);
        long step = System.Math.Clamp(m_loopLastXLevels, 1, last);
        index -= ((index - last) / step + 1) * step;
        return (int)index;
    }

    public string? ValidateContent()
    {
        var count = m_levelData.Count;
        if (count >= 2 && (m_loopLastXLevels < 1 || m_loopLastXLevels > count - 1))
            return $"m_loopLastXLevels must be from 1 to {count - 1} (the number of levels listed less one), not {m_loopLastXLevels}";
        return null;
    }

    public void SlowMo() => targetTimeScale = m_sloMoSpeed;

    public void SetTimeScale(float timeScale) => targetTimeScale = timeScale;

    /// <summary>
    /// Counts the level as completed: the stored progress moves on, unless the level was an earlier one chosen on the
    /// level-select screen (continuing afterwards goes back to the one the progress selects).
    /// </summary>
    public void LevelComplete()
    {
        if (m_chosenLevel < 0 || m_chosenLevel >= GameProgressManager.Level)
            GameProgressManager.Instance!.LevelCompleted();
    }

    /// <summary>Plays the level at <paramref name="index"/> (chosen on the level-select screen) from the start screen; -1 goes back to the progress's.</summary>
    public void ChooseLevel(int index)
    {
        m_chosenLevel = index;
        Restart();
    }

    public string GetLevelDescLong() => m_currentLevel?.LevelDescLong ?? "";

    public string GetLevelDescShort() => m_currentLevel?.LevelDescShort ?? "";

    public (int Done, int Target) GetTally() => m_currentLevel!.GetTally();

    public Objective.ObjectiveType GetObjectiveType() =>
        m_currentLevel?.GetCurrentObjective()?.m_levelObjective ?? Objective.ObjectiveType.NUM;

    public void OnHitCollider(Collider col, bool isTrigger) => m_currentLevel?.OnHitCollider(col, isTrigger);
}
