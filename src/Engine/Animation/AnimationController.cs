using Swivel.Engine.Content;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;

namespace Swivel.Engine.Animation;

/// <summary>
/// A state machine of named states on one layer (layer 0), each playing one clip on this object and the objects
/// below it. The animation stage advances it every frame by scaled or real time (<see cref="UseRealTime"/>) and it
/// writes its pose; <see cref="Play(string, int, float)"/> takes effect at the next advance.
/// </summary>
/// <remarks>
/// Normalized time counts plays: its integer part is the number of completed plays (loops), its fraction the way
/// through the current one. It keeps growing past 1 for a clip that does not loop, whose pose then holds its last
/// frame, so "has it played once" is always "normalized time ≥ 1". Switching the controller off forgets what it
/// played: switched on again it starts over from its default state, unless <see cref="KeepStateWhenSwitchedOff"/>.
/// </remarks>
public sealed class AnimationController : Component, IContentValidation
{
    /// <summary>At most this many transitions are followed in one advance, so a ring of zero-length states cannot spin.</summary>
    public const int MaxTransitionsPerAdvance = 8;

    /// <summary>The layer name of new controllers.</summary>
    public const string DefaultLayerName = "Base Layer";

    [NotContent] private AnimationState? _current;
    [NotContent] private ClipBinding? _binding;
    [NotContent] private float _normalized;
    [NotContent] private bool _freshEntry;
    [NotContent] private int _pendingIndex = -1;
    [NotContent] private float _pendingTime;
    [NotContent] private long _ownPositionFrame = -1;
    [NotContent] private AnimationStage? _stage;
    [NotContent] private Dictionary<AnimationClip, ClipBinding>? _bindings;

    /// <summary>The name of layer 0, the first part of a state's full path ("Base Layer.Idle").</summary>
    public string LayerName { get; set; } = DefaultLayerName;

    /// <summary>The states; their names are unique.</summary>
    public List<AnimationState> States { get; set; } = new();

    /// <summary>The state entered at creation and after a switch-off; empty for the first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Playback speed of every state (each state's own speed multiplies it).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance by real time instead of scaled time, so the animation runs at full speed in slow motion.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Keep the current state and time while switched off instead of starting over from the default state.</summary>
    public bool KeepStateWhenSwitchedOff { get; set; }

    // ---- queries (layer 0) ----

    /// <summary>What layer 0 plays now.</summary>
    public AnimationStateInfo CurrentState => new(_current, LayerName, _normalized);

    /// <summary>What <paramref name="layer"/> plays now; only layer 0 exists.</summary>
    public AnimationStateInfo GetCurrentState(int layer = 0)
    {
        CheckLayer(layer);
        return CurrentState;
    }

    /// <summary>Short-name hash of the current state (0 when there are no states).</summary>
    public int CurrentStateHash => _current?.NameHash ?? 0;

    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>See the remarks of the class: completed plays in the integer part.</summary>
    public float NormalizedTime => _normalized;

    /// <summary>The current state's clip, or null.</summary>
    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>Length of the current clip in seconds; 0 without a clip.</summary>
    public float CurrentClipLength => _current?.Clip?.Length ?? 0f;

    /// <summary>True when the last pose written this frame set this object's own local position.</summary>
    public bool WroteOwnPositionThisFrame => Runtime.CurrentOrNull is { } rt && _ownPositionFrame == rt.Clock.FrameCount;

    /// <summary>True when a state has this short name or full path.</summary>
    public bool HasState(string nameOrPath) => IndexOf(nameOrPath) >= 0;

    /// <summary>True when a state has this short-name or full-path hash.</summary>
    public bool HasState(int hash) => IndexOf(hash) >= 0;

    /// <summary>True when the current state has this short name or full path.</summary>
    public bool IsPlaying(string nameOrPath) => CurrentState.IsName(nameOrPath);

    // ---- control ----

    /// <summary>
    /// Plays the state found by short name or full path from <paramref name="normalizedTime"/>, at the next advance.
    /// An unknown state is reported and ignored.
    /// </summary>
    public void Play(string stateNameOrPath, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateNameOrPath);
        CheckLayer(layer);
        var index = IndexOf(stateNameOrPath);
        if (index < 0)
        {
            Log.Warning($"{nameof(AnimationController)} on '{Name}' has no state '{stateNameOrPath}'", this);
            return;
        }
        Request(index, normalizedTime);
    }

    /// <summary>Plays the state with this short-name or full-path hash (see <see cref="StateHash"/>), at the next advance.</summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer);
        var index = IndexOf(stateHash);
        if (index < 0)
        {
            Log.Warning($"{nameof(AnimationController)} on '{Name}' has no state with hash {stateHash}", this);
            return;
        }
        Request(index, normalizedTime);
    }

    /// <summary>Adds a state made in code (names stay unique: an existing state of that name is returned instead).</summary>
    public AnimationState AddState(string name, AnimationClip? clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var s in States)
            if (s.Name == name)
                return s;
        var state = new AnimationState { Name = name, Clip = clip };
        States.Add(state);
        if (_current is null && Stage is ComponentStage.Created or ComponentStage.Started)
            EnterDefault();
        return state;
    }

    /// <summary>
    /// Moves time on by <paramref name="deltaSeconds"/> (times the speeds): applies a pending play, fires the clip
    /// events crossed, follows transitions whose exit time is reached, and writes the pose. Works whether or not the
    /// controller is switched on; the animation stage calls it for switched-on ones.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        if (Stage is ComponentStage.Attached or ComponentStage.Destroyed || !float.IsFinite(deltaSeconds))
            return;
        if (_pendingIndex >= 0)
        {
            var index = _pendingIndex;
            _pendingIndex = -1;
            if (index < States.Count)
                Enter(States[index], _pendingTime);
        }
        if (_current is null)
            return;
        var remaining = deltaSeconds;
        for (var hops = 0; hops <= MaxTransitionsPerAdvance; hops++)
        {
            var left = Step(remaining);
            if (left < 0f || !IsAlive)
                break;
            remaining = left;
        }
        if (IsAlive)
            WritePose();
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        _stage = Runtime.Current.Animation;
        _stage.Add(this);
        if (_current is null)
            EnterDefault();
    }

    // A kept copy handed out again starts in its default state, as a new copy's controller does.
    internal override void StartOverAsNewCopy()
    {
        _pendingIndex = -1;
        EnterDefault();
    }

    protected override void OnSwitchedOff()
    {
        // A controller on its way out (its object destroyed) has nothing to start over.
        if (KeepStateWhenSwitchedOff || Stage == ComponentStage.Destroyed || DestroyRequested)
            return;
        _pendingIndex = -1;
        EnterDefault();
    }

    protected override void OnDestroyed()
    {
        _stage?.Remove(this);
        _stage = null;
    }

    public string? ValidateContent()
    {
        if (string.IsNullOrEmpty(LayerName))
            return "AnimationController.LayerName must not be empty";
        if (!float.IsFinite(Speed))
            return $"AnimationController.Speed must be a number, got {Speed}";
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (s is null || string.IsNullOrEmpty(s.Name))
                return $"AnimationController.States/{i} needs a Name";
            if (!names.Add(s.Name))
                return $"AnimationController has two states named '{s.Name}'";
            if (!float.IsFinite(s.Speed))
                return $"state '{s.Name}': Speed must be a number, got {s.Speed}";
        }
        foreach (var s in States)
        {
            foreach (var t in s.Transitions)
            {
                if (t is null || !names.Contains(t.To))
                    return $"state '{s.Name}' has a transition to '{t?.To}', which is not a state of this controller";
                if (!float.IsFinite(t.ExitTime) || t.ExitTime < 0f)
                    return $"state '{s.Name}': the transition to '{t.To}' needs an ExitTime of zero or more, got {t.ExitTime}";
            }
        }
        if (DefaultState.Length > 0 && !names.Contains(DefaultState))
            return $"AnimationController.DefaultState '{DefaultState}' is not one of its states";
        return null;
    }

    // ---- the state machine ----

    private void Request(int index, float normalizedTime)
    {
        _pendingIndex = index;
        _pendingTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
    }

    private void EnterDefault()
    {
        var index = DefaultState.Length > 0 ? IndexOf(DefaultState) : -1;
        if (index < 0 && States.Count > 0)
            index = 0;
        if (index < 0)
        {
            _current = null;
            _binding = null;
            _normalized = 0f;
            return;
        }
        Enter(States[index], 0f);
    }

    private void Enter(AnimationState state, float normalizedTime)
    {
        _current = state;
        _normalized = normalizedTime;
        _freshEntry = true;
        _binding = BindingFor(state.Clip);
    }

    private ClipBinding? BindingFor(AnimationClip? clip)
    {
        if (clip is null || clip.Tracks.Count == 0)
            return null;
        _bindings ??= new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance as IEqualityComparer<AnimationClip>);
        if (!_bindings.TryGetValue(clip, out var binding) || binding.IsStale)
        {
            binding = ClipBinding.Build(clip, SceneObject);
            _bindings[clip] = binding;
        }
        return binding;
    }

    /// <summary>One stretch of time in the current state; returns the time left over after a transition, or -1 when none fired.</summary>
    private float Step(float delta)
    {
        var state = _current!;
        var clip = state.Clip;
        var length = clip?.Length ?? 0f;
        var rate = Speed * state.Speed;
        var previous = _normalized;
        var fresh = _freshEntry;
        _freshEntry = false;

        if (length > 0f)
            _normalized = Math.Max(0f, previous + delta * rate / length);
        else
            _normalized = Math.Max(previous, 1f); // a zero-length state has played once as soon as it is entered

        if (clip is not null && clip.Events.Count > 0 && (rate >= 0f || length <= 0f))
        {
            FireEvents(clip, previous, _normalized, length, fresh);
            if (!IsAlive || _current != state || _freshEntry)
                return -1f;
        }

        foreach (var t in state.Transitions)
        {
            if (_normalized < t.ExitTime)
                continue;
            var target = IndexOf(t.To);
            if (target < 0)
                continue;
            // Whatever time ran past the exit carries into the next state.
            var left = length > 0f && rate > 0f ? (_normalized - Math.Max(t.ExitTime, previous)) * length / rate : 0f;
            Enter(States[target], 0f);
            return Math.Max(0f, left);
        }
        return -1f;
    }

    private void FireEvents(AnimationClip clip, float fromNormalized, float toNormalized, float length, bool includeStart)
    {
        var events = clip.SortedEvents;
        if (length <= 0f)
        {
            if (includeStart)
                foreach (var e in events)
                    if (!Fire(e))
                        return;
            return;
        }
        if (!clip.Loop)
        {
            var a = Math.Min(fromNormalized, 1f) * length;
            var b = Math.Min(toNormalized, 1f) * length;
            foreach (var e in events)
                if ((includeStart ? e.Time >= a : e.Time > a) && e.Time <= b && !Fire(e))
                    return;
            return;
        }
        var from = fromNormalized * length;
        var to = toNormalized * length;
        var firstLoop = (long)MathF.Floor(fromNormalized);
        var lastLoop = Math.Min((long)MathF.Floor(toNormalized), firstLoop + 64);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var start = loop * length;
            foreach (var e in events)
            {
                var at = start + e.Time;
                if ((includeStart ? at >= from : at > from) && at <= to && !Fire(e))
                    return;
            }
        }
    }

    /// <summary>Calls the event's method on every component of this object that has it; false when this controller died meanwhile.</summary>
    private bool Fire(ClipEvent e)
    {
        var obj = SceneObject;
        var received = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive)
                continue;
            var receiver = ClipEventReceivers.For(c.GetType(), e.Method);
            if (receiver is null)
                continue;
            received = true;
            receiver.Invoke(c, e);
            if (!IsAlive)
                return false;
        }
        if (!received && !e.ReportedMissing)
        {
            e.ReportedMissing = true;
            Log.Warning($"clip event '{e.Method}' at {e.Time} s: no component on '{obj.Name}' has a method {e.Method}() taking nothing, a string, an int or a float", this);
        }
        return true;
    }

    private void WritePose()
    {
        if (_binding is null)
            return;
        var length = _binding.Clip.Length;
        float time;
        if (length <= 0f)
            time = 0f;
        else if (_binding.Clip.Loop)
            time = (_normalized - MathF.Floor(_normalized)) * length;
        else
            time = Math.Min(_normalized, 1f) * length;
        if (_binding.Apply(time) && Runtime.CurrentOrNull is { } rt)
            _ownPositionFrame = rt.Clock.FrameCount;
    }

    // ---- lookup ----

    private int IndexOf(string nameOrPath)
    {
        var states = States;
        for (var i = 0; i < states.Count; i++)
            if (states[i].Name == nameOrPath)
                return i;
        for (var i = 0; i < states.Count; i++)
            if (StateHash.IsPath(nameOrPath, LayerName, states[i].Name))
                return i;
        return -1;
    }

    private int IndexOf(int hash)
    {
        var states = States;
        for (var i = 0; i < states.Count; i++)
            if (states[i].NameHash == hash)
                return i;
        for (var i = 0; i < states.Count; i++)
            if (states[i].PathHash(LayerName) == hash)
                return i;
        return -1;
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "an animation controller has one layer, layer 0");
    }
}
