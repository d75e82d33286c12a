using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Swivel.Engine.Input;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Physics;
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

/// <summary>
/// A built-in pilot that plays the game through the player's own input path: it presses the screens' buttons through
/// the UI and steers the chair by pressing on the touch area and dragging towards the current objective's next target.
/// It stops once the level loop comes back to a template it has already played, so every template the loop can choose
/// has been proven.
/// </summary>
public class Autopilot : Component
{
    /// <summary>A round that takes longer than this (game seconds) fails.</summary>
    public float m_roundTimeout = 90f;

    /// <summary>How far past the drag anchor the pilot keeps its finger, in dead zones.</summary>
    private const float LEASH = 1.5f;

    private ScriptedInput? _input;
    private readonly HashSet<string> _played = new();
    private readonly List<RoundRecord> _rounds = new();
    private string _template = "";
    private float _roundStart = -1f;
    private bool _steering;
    private Vector3 _lastPosition;
    private float _stuckSince = -1f;
    private float _dodgeUntil = -1f;
    private float _dodgeSign = 1f;
    private bool _roundEnded;
    private int _pressFrames;
    private float _completeSeen = -1f;

    /// <summary>Real seconds the pilot looks at the level-complete screen before it continues.</summary>
    private const float COMPLETE_DWELL = 1.5f;

    public IReadOnlyList<RoundRecord> Rounds => _rounds;

    /// <summary>Set when every template the loop can choose has been played (or a round failed and play cannot go on).</summary>
    public bool Finished { get; private set; }

    public bool AnyFailed => _rounds.Any(r => !r.Completed);

    /// <summary>Called with each finished round (the headless host prints it).</summary>
    public event Action<RoundRecord>? RoundFinished;

    public void Drive(ScriptedInput input) => _input = input;

    protected override void OnCreate()
    {
        GameplayEvents.LevelComplete += OnLevelComplete;
        GameplayEvents.GameOver += OnGameOver;
    }

    protected override void OnDestroyed()
    {
        GameplayEvents.LevelComplete -= OnLevelComplete;
        GameplayEvents.GameOver -= OnGameOver;
    }

    private void OnLevelComplete() => EndRound(true, "");

    private void OnGameOver() => EndRound(false, "game over");

    private void EndRound(bool completed, string reason)
    {
        if (_roundStart < 0f || _roundEnded)
            return;
        _roundEnded = true;
        ReleaseFinger();
        var level = LevelManager.Instance?.m_currentLevel;
        var kinds = level?.m_objectives.Select(o => o.m_levelObjective).ToList() ?? new List<Objective.ObjectiveType>();
        var record = new RoundRecord(GameProgressManager.Level + 1, _template, kinds, completed, Clock.Time - _roundStart, reason);
        _rounds.Add(record);
        RoundFinished?.Invoke(record);
        _roundStart = -1f;
    }

    protected override void OnEveryFrame()
    {
        if (_input is null || Finished)
            return;
        var screen = ScreenManager.Instance?.GetCurrentScreen();
        switch (screen)
        {
            case StartScreen start:
                ReleaseFinger();
                _completeSeen = -1f;
                if (!IsNewTemplate())
                {
                    Finished = true;
                    return;
                }
                PressButtonOf(start);
                break;
            case LevelCompleteScreen complete:
                // A moment to take in the result, as a player would, before continuing.
                if (_completeSeen < 0f)
                    _completeSeen = Clock.RealTime;
                if (Clock.RealTime - _completeSeen >= COMPLETE_DWELL)
                    PressButtonOf(complete);
                break;
            case GameScreen game:
                // The objective pop-up sits over the touch area until it has gone.
                if (game.m_objectivePopUp is { SceneObject.ActiveInHierarchy: true })
                    ReleaseFinger();
                else
                    Steer();
                break;
            default:
                ReleaseFinger();
                break;
        }
        if (AnyFailed && _rounds[^1].Reason == "timed out")
            Finished = true;
    }

    /// <summary>On the start screen: true when the level waiting to be played is one not played yet.</summary>
    private bool IsNewTemplate()
    {
        var level = LevelManager.Instance?.m_currentLevel;
        return level is null || !_played.Contains(level.SceneObject.Name);
    }

    private void PressButtonOf(Screen screen)
    {
        var button = screen.SceneObject.GetComponentInChildren<Button>();
        if (button is null || !button.IsInteractable)
            return;
        var rect = button.SceneObject.GetComponent<UiRect>();
        if (rect is null)
            return;
        // A press this frame, the release the next: the event system clicks on release over the same control.
        if (_input!.Held)
            _input.Release();
        else
            _input.Press(rect.ScreenRect.Centre);
    }

    private void Steer()
    {
        var level = LevelManager.Instance?.m_currentLevel;
        var chair = level?.m_currentChair;
        if (level is null || chair is null || !chair.IsAlive)
            return;
        if (_roundStart < 0f && !level.m_levelComplete)
            BeginRound(level);
        if (level.m_levelComplete || _roundEnded)
        {
            ReleaseFinger();
            return;
        }
        if (Clock.Time - _roundStart > m_roundTimeout)
        {
            EndRound(false, "timed out");
            return;
        }
        var target = NextTarget(level, chair.SceneObject.Position);
        if (target is null)
        {
            ReleaseFinger();
            return;
        }
        var position = chair.SceneObject.Position;
        var to = target.Value - position;
        var direction = FloatMath.NormalizedOrZero(new Vector3(to.X, 0f, to.Z));
        direction = Unstick(position, direction);
        Drag(chair, direction);
    }

    private void BeginRound(Level level)
    {
        _template = level.SceneObject.Name;
        _played.Add(_template);
        _roundStart = Clock.Time;
        _roundEnded = false;
        _stuckSince = -1f;
        _dodgeUntil = -1f;
    }

    /// <summary>When the chair makes no headway for a second, it swerves sideways for a moment (alternating sides).</summary>
    private Vector3 Unstick(Vector3 position, Vector3 direction)
    {
        var now = Clock.Time;
        if (now < _dodgeUntil)
            return Vector3.Normalize(direction + new Vector3(direction.Z, 0f, -direction.X) * 1.5f * _dodgeSign);
        var moved = Vector3.Distance(position, _lastPosition) > 0.01f;
        _lastPosition = position;
        if (moved)
        {
            _stuckSince = -1f;
            return direction;
        }
        if (_stuckSince < 0f)
            _stuckSince = now;
        else if (now - _stuckSince > 1f)
        {
            _dodgeUntil = now + 0.8f;
            _dodgeSign = -_dodgeSign;
            _stuckSince = -1f;
        }
        return direction;
    }

    /// <summary>The world point to head for: the nearest remaining target of the current objective.</summary>
    public static Vector3? NextTarget(Level level, Vector3 from)
    {
        var objective = level.GetCurrentObjective();
        if (objective is null)
            return null;
        switch (objective.m_levelObjective)
        {
            case Objective.ObjectiveType.HIT_COLLIDER:
                return objective.m_targetTrigger is { IsAlive: true } t ? t.Bounds.Center : null;
            case Objective.ObjectiveType.DO_DAMAGE:
                return Nearest(from, level.SceneObject.GetComponentsInChildren<DamageableObject>()
                    .Where(d => !d.m_hit && d.SceneObject.GetComponent<Collider>() is not null)
                    .Select(d => d.SceneObject.GetComponent<Collider>()!.Bounds.Center));
            default:
                return Nearest(from, objective.m_hitTargets.Where(c => c is { IsAlive: true }).Select(c => c.Bounds.Center));
        }
    }

    private static Vector3? Nearest(Vector3 from, IEnumerable<Vector3> points)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var p in points)
        {
            var d = Vector3.DistanceSquared(from, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>
    /// Holds a finger on the touch area and keeps it a little more than a dead zone from the chair's drag anchor in the
    /// wanted direction: the chair reads the drag as that direction (screen right is world +x, up is world +z).
    /// </summary>
    private void Drag(OfficeChair chair, Vector3 direction)
    {
        var area = TouchAreaRect();
        if (area is null)
            return;
        if (!_steering)
        {
            _input!.Press(area.Value.Centre);
            _steering = true;
            _pressFrames = 0;
            return;
        }
        // A press that something else caught never reached the chair: lift the finger and press again.
        if (!chair.m_mouseDown && ++_pressFrames > 2)
        {
            ReleaseFinger();
            return;
        }
        var anchor = new Vector2(chair.m_initialMousePress.X, chair.m_initialMousePress.Y);
        _input!.MoveTo(anchor + new Vector2(direction.X, direction.Z) * chair.m_deadZone * LEASH);
    }

    private static UiBox? TouchAreaRect()
    {
        var area = Find.First<TouchArea>();
        return area?.SceneObject.GetComponent<UiRect>()?.ScreenRect;
    }

    private void ReleaseFinger()
    {
        if (_input is { Held: true })
            _input.Release();
        _steering = false;
    }
}
