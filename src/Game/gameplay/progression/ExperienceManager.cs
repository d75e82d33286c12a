using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Storage;
using TRCore.Utils;

namespace TRGameplay;

/// <summary>
/// Gives XP to the <see cref="Experience"/> on its own object and announces level-ups and progress. With
/// <see cref="m_saveBetweenBoots"/> on, level and XP are loaded at set-up and stored under "current_level" and
/// "current_xp" after every change.
/// </summary>
public class ExperienceManager : MonoSingleton<ExperienceManager>, IContentValidation
{
    public const string CURRENT_XP = "current_xp";
    public const string CURRENT_LEVEL = "current_level";

    public delegate void FloatDelegate(float value);
    public delegate void LevelUpDelegate(int level, int reward);

    /// <summary>Raised after every <see cref="GiveXP"/> with the progress through the current level.</summary>
    public static event FloatDelegate? XPChanged;

    /// <summary>Raised when <see cref="GiveXP"/> completes a level, with the new level and its reward.</summary>
    public static event LevelUpDelegate? LevelUp;

    public bool m_saveBetweenBoots;

    private Experience? m_xp;

    static ExperienceManager() => StaticState.OnReset(() =>
    {
        XPChanged = null;
        LevelUp = null;
    });

    public int Level => Xp.Level;
    public float CurrentXPNormalized => Xp.CurrentXPNormalized;
    public int CurrentXP => Xp.CurrentXP;
    public int MaxLevel => Xp.MaxLevel;

    /// <summary>The experience this manager drives; a manager created without one gets an empty one (no table, no levels).</summary>
    private Experience Xp => m_xp ??= SceneObject.GetComponent<Experience>() ?? SceneObject.AddComponent<Experience>();

    public override void Init()
    {
        m_xp = SceneObject.GetComponent<Experience>();
        if (!m_saveBetweenBoots)
            return;
        int level = Prefs.GetInt(CURRENT_LEVEL, 0), xp = Prefs.GetInt(CURRENT_XP, 0);
        Xp.Init(level, System.Math.Max(xp, 0));
        // A stored value outside the table (an edited file, a table that shrank) is read into range, and said so.
        if (Xp.Level != level || xp < 0)
            Swivel.Engine.Services.Log.Warning(
                $"stored experience (level {level}, {xp} XP) is outside the experience table; read as level {Xp.Level} with {Xp.CurrentXP} XP");
    }

    /// <summary>Gives XP; announces a completed level first, then the progress (also when nothing was accepted).</summary>
    public void GiveXP(int xp)
    {
        var xpComponent = Xp;
        if (xpComponent.GiveXP(xp))
        {
            SendLevelUpEvent(xpComponent.Level, xpComponent.GetReward(xpComponent.Level));
            if (m_saveBetweenBoots)
                Prefs.SetInt(CURRENT_LEVEL, xpComponent.Level);
        }
        SendXPChangedEvent(xpComponent.CurrentXPNormalized);
        if (m_saveBetweenBoots)
            Prefs.SetInt(CURRENT_XP, xpComponent.CurrentXP);
    }

    public static void SendXPChangedEvent(float value) => XPChanged?.Invoke(value);

    public static void SendLevelUpEvent(int level, int reward) => LevelUp?.Invoke(level, reward);

    public string? ValidateContent() =>
        SceneObject.GetComponent<Experience>() is null ? "ExperienceManager needs an Experience component on the same object" : null;
}
