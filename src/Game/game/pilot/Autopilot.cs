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
/// the UI and steers the chair by pressing on the touch area and dragging towards the nearest open target. It plans a
/// route round desks, walls and props, never into a kill zone (and brakes when it rolls at one too fast), leads people
/// and props on the move, and swerves when the chair gets stuck. It stops once the level loop comes back to a template
/// it has already played, so every template the loop can choose has been proven.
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
    private readonly HazardMap _hazards = new();
    private readonly List<DamageableObject> _damageables = new();
    private Collider? _chased;
    private Vector3 _chasedLast;
    private Vector3 _chasedVelocity;

    /// <summary>The chair's cruising speed under a full drag, in metres a second (for leading moving targets).</summary>
    private const float CHAIR_SPEED = 5f;

    private readonly NavGrid _grid = new();
    private readonly List<Collider> _obstacles = new();
    private Vector2 _mapMin, _mapMax;
    private float _nextPlan = -1f;
    private Collider? _plannedFor;
    private bool _hasRoute;

    /// <summary>Seconds between two route plans (props and people move).</summary>
    private const float REPLAN_SECONDS = 0.1f;

    /// <summary>How far along its route (metres) the pilot looks for a point it can roll to straight.</summary>
    private const float LOOKAHEAD = 4f;

    /// <summary>The furthest ahead (seconds) the pilot leads a moving target.</summary>
    private const float MAX_LEAD = 1.2f;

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
        var record = new RoundRecord(LevelManager.Instance?.CurrentLevelNumber ?? GameProgressManager.Level + 1, _template, kinds, completed,
            RoundRecorder.Current?.PlaySeconds() ?? Clock.Time - _roundStart, reason);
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
        var position = chair.SceneObject.Position;
        var goal = PickTarget(level, position, _damageables, _hazards, out var chased);
        if (goal is null)
        {
            ReleaseFinger();
            return;
        }
        var aim = Lead(chased, goal.Value, position);
        var from = Flat(position);
        var waypoint = Route(from, Flat(aim), chased);
        var wanted = Normalized(waypoint - from);
        var direction = Unstick(position, new Vector3(wanted.X, 0f, wanted.Y));
        var velocity = chair.m_body is { IsAlive: true } body ? Flat(body.Velocity) : Vector2.Zero;
        var clear = _hazards.KeepClear(from, velocity, Flat(direction), Flat(aim));
        Drag(chair, new Vector3(clear.X, 0f, clear.Y));
    }

    private void BeginRound(Level level)
    {
        _template = level.SceneObject.Name;
        _played.Add(_template);
        _roundStart = Clock.Time;
        _roundEnded = false;
        _stuckSince = -1f;
        _dodgeUntil = -1f;
        _chased = null;
        _damageables.Clear();
        level.SceneObject.GetComponentsInChildren(_damageables);
        _hazards.Clear();
        foreach (var zone in level.SceneObject.GetComponentsInChildren<KillZone>())
            if (zone.SceneObject.GetComponent<Collider>() is { IsAlive: true } collider)
                _hazards.Add(collider.Bounds.Min, collider.Bounds.Max);
        MapObstacles(level);
        _nextPlan = -1f;
    }

    /// <summary>
    /// The solid things of the level a chair bumps into at seat height: desks, walls, railings, props, window frames.
    /// People are left out (the pilot rams them), and so are the floor, triggers and the chair itself. The map they span,
    /// with the hazards, is the area the pilot plans over.
    /// </summary>
    private void MapObstacles(Level level)
    {
        _obstacles.Clear();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in level.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || c.SceneObject.GetComponentInParent<OfficeChair>() is not null || c.SceneObject.GetComponentInParent<Employee>() is not null)
                continue;
            // A door that opens and shuts on a pattern is a way through, not a wall: the pilot waits at it, as a player
            // would, instead of trying the long way round each time it shuts.
            if (c.AttachedBody is { IsKinematic: true } moving && moving.SceneObject.GetComponent<Pattern>() is not null)
                continue;
            var b = c.Bounds;
            if (b.Max.Y < 0.1f || b.Min.Y > 1.2f || (b.Size.X > 25f && b.Size.Z > 25f))
                continue;
            _obstacles.Add(c);
            min = Vector2.Min(min, Flat(b.Min));
            max = Vector2.Max(max, Flat(b.Max));
        }
        foreach (var r in _hazards.Rects)
        {
            min = Vector2.Min(min, new Vector2(r.MinX, r.MinZ) - new Vector2(HazardMap.MARGIN));
            max = Vector2.Max(max, new Vector2(r.MaxX, r.MaxZ) + new Vector2(HazardMap.MARGIN));
        }
        if (_obstacles.Count == 0 && _hazards.Count == 0)
        {
            min = new Vector2(-10f);
            max = new Vector2(10f);
        }
        _mapMin = min - new Vector2(1f);
        _mapMax = max + new Vector2(1f);
    }

    /// <summary>
    /// The point to head for now on the way to <paramref name="goal"/>: along a route round obstacles and hazards,
    /// planned a few times a second (the props move), as far along it as the chair can see; the goal itself when it is
    /// close.
    /// </summary>
    private Vector2 Route(Vector2 from, Vector2 goal, Collider? target)
    {
        if (Clock.Time >= _nextPlan || target != _plannedFor)
        {
            _nextPlan = Clock.Time + REPLAN_SECONDS;
            _plannedFor = target;
            _grid.Reset(_mapMin.X, _mapMin.Y, _mapMax.X, _mapMax.Y);
            foreach (var c in _obstacles)
            {
                if (c is not { IsAlive: true, IsActiveAndEnabled: true } || IsPartOf(c, target))
                    continue;
                var b = c.Bounds;
                _grid.AddObstacle(Flat(b.Min), Flat(b.Max));
            }
            for (var i = 0; i < _hazards.Rects.Count; i++)
            {
                var r = _hazards.Rects[i];
                _grid.AddHazard(new Vector2(r.MinX, r.MinZ), new Vector2(r.MaxX, r.MaxZ), HazardMap.MarginFor(r, goal));
            }
            _hasRoute = _grid.FindRoute(from, goal);
        }
        if (!_hasRoute || Vector2.Distance(from, goal) < 1.2f)
            return goal;
        return _grid.Lookahead(from, LOOKAHEAD);
    }

    /// <summary>True when <paramref name="c"/> belongs to the target (its own collider, or one on the same body).</summary>
    private static bool IsPartOf(Collider c, Collider? target)
    {
        if (target is null)
            return false;
        if (c == target || c.SceneObject == target.SceneObject)
            return true;
        var body = c.AttachedBody;
        return body is not null && body == target.AttachedBody;
    }

    /// <summary>
    /// Where to steer for a target that moves (a walking employee, a box on a conveyor): its position a moment ahead,
    /// as far ahead as the chair needs to get there, from its speed measured over the last frames.
    /// </summary>
    private Vector3 Lead(Collider? target, Vector3 point, Vector3 from)
    {
        var delta = Clock.Delta;
        if (target is null || target != _chased || delta <= 0f)
        {
            _chased = target;
            _chasedVelocity = Vector3.Zero;
        }
        else
        {
            var measured = (point - _chasedLast) / delta;
            _chasedVelocity = Vector3.Lerp(_chasedVelocity, measured, 0.2f);
        }
        _chasedLast = point;
        var ahead = Math.Clamp(Vector3.Distance(from, point) / CHAIR_SPEED, 0f, MAX_LEAD);
        var led = point + new Vector3(_chasedVelocity.X, 0f, _chasedVelocity.Z) * ahead;
        // A lead that would take the chair to the brink of a hazard is not worth it: aim at the target itself.
        for (var i = 0; i < _hazards.Rects.Count; i++)
            if (_hazards.Rects[i].Grow(HazardMap.MIN_MARGIN).Contains(Flat(led)))
                return point;
        return led;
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

    /// <summary>The world point to head for: the nearest target still open (see <see cref="PickTarget"/>).</summary>
    public static Vector3? NextTarget(Level level, Vector3 from)
    {
        // Asked a few times a second while the camera frames the chair: the scratch list is kept, not made anew, and
        // filled from the damageables alive rather than by a walk over the whole level.
        var damageables = t_damageables ??= new List<DamageableObject>();
        DamageableObject.CollectUnder(level.SceneObject, damageables);
        try
        {
            return PickTarget(level, from, damageables, null, out _);
        }
        finally
        {
            damageables.Clear();
        }
    }

    [ThreadStatic] private static List<DamageableObject>? t_damageables;

    /// <summary>
    /// The nearest target still open: in a sequential level only the current objective's, in an any-order level those
    /// of every objective not yet done. People and objects to smash are their listed colliders still in play, a damage
    /// goal is any damageable prop that has not paid yet, a collider goal is its trigger. With hazards, distance is
    /// measured along the way round them.
    /// </summary>
    public static Vector3? PickTarget(Level level, Vector3 from, IReadOnlyList<DamageableObject> damageables, HazardMap? hazards, out Collider? collider)
    {
        Collider? chosen = null;
        Vector3? best = null;
        var bestCost = float.MaxValue;
        if (level.m_objectiveOrderSequential)
        {
            if (level.GetCurrentObjective() is { } current)
                Consider(current);
        }
        else
        {
            foreach (var objective in level.m_objectives)
                if (!objective.IsComplete())
                    Consider(objective);
        }
        collider = chosen;
        return best;

        void Consider(Objective objective)
        {
            switch (objective.m_levelObjective)
            {
                case Objective.ObjectiveType.HIT_COLLIDER:
                    Offer(objective.m_targetTrigger);
                    break;
                case Objective.ObjectiveType.DO_DAMAGE:
                    for (var i = 0; i < damageables.Count; i++)
                        if (damageables[i] is { IsAlive: true, m_hit: false } d)
                            Offer(d.SceneObject.GetComponent<Collider>());
                    break;
                default:
                    foreach (var c in objective.m_hitTargets)
                        Offer(c);
                    break;
            }
        }

        void Offer(Collider? c)
        {
            // A collider switched off (a pane already shattered) can no longer be touched.
            if (c is not { IsAlive: true, IsEnabled: true })
                return;
            var point = c.Bounds.Center;
            var cost = Vector3.Distance(from, point);
            // A target on the far side of a hazard means a way round it.
            if (hazards is { Count: > 0 } && hazards.Crosses(Flat(from), Flat(point)))
                cost += HAZARD_DETOUR;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = point;
                chosen = c;
            }
        }
    }

    /// <summary>What a target behind a hazard costs extra when choosing the next one, in metres.</summary>
    private const float HAZARD_DETOUR = 4f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Normalized(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;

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
