using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;

namespace Swivel.Engine.Animation;

/// <summary>
/// A clip's tracks resolved against one animated object: one entry per target object with the curve of each
/// property it drives. Built once per controller and clip (when a state first plays it), so writing a pose is a
/// walk over arrays.
/// <para>
/// What each target's tracks drive (its <see cref="Plan"/>) depends on the clip alone, so the bindings of a clip that
/// found all its targets share one plan, kept on the clip; a binding itself holds only its objects and their rest
/// values. A crowd playing one clip then reads one small table of curves between them instead of a copy each.
/// </para>
/// </summary>
internal sealed class ClipBinding
{
    private readonly Plan _plan;
    private readonly SceneObject[] _objects;
    private readonly Rest[] _rest;
    private readonly IAlphaTarget?[] _alphaTargets;

    private ClipBinding(Plan plan, SceneObject[] objects, Rest[] rest, IAlphaTarget?[] alphaTargets)
    {
        _plan = plan;
        _objects = objects;
        _rest = rest;
        _alphaTargets = alphaTargets;
    }

    public AnimationClip Clip => _plan.Clip;

    /// <summary>True when a bound target has been destroyed, so a new binding may find a replacement.</summary>
    public bool IsStale
    {
        get
        {
            foreach (var o in _objects)
                if (o.IsDestroyed)
                    return true;
            return false;
        }
    }

    public static ClipBinding Build(AnimationClip clip, SceneObject root)
    {
        var plan = Plan.Of(clip);
        var found = new SceneObject?[plan.Paths.Length];
        var missing = new HashSet<string>(StringComparer.Ordinal);
        var resolved = new bool[plan.Paths.Length];
        // In track order, as each track's path is met: the warnings come out in the order the tracks are authored.
        foreach (var track in clip.Tracks)
        {
            if (track?.Curve is null)
                continue;
            var path = track.Path ?? "";
            var slot = Array.IndexOf(plan.Paths, path);
            if (!resolved[slot])
            {
                resolved[slot] = true;
                found[slot] = path.Length == 0 ? root : root.Find(path);
                if (found[slot] is null && missing.Add(path))
                    Log.Warning($"clip '{Describe(clip)}': no object at path '{path}' below '{root.Name}'; its tracks are skipped", root);
            }
            if (found[slot] is { } obj && track.Property == AnimatedProperty.Alpha && obj.GetComponent<IAlphaTarget>() is null)
                Log.Warning($"clip '{Describe(clip)}': '{path}' has no component that takes an alpha; its alpha track is skipped", root);
        }

        var count = found.Count(o => o is not null);
        var own = count == found.Length ? plan : plan.Keeping(found);
        var objects = new SceneObject[count];
        var rest = new Rest[count];
        var alphaTargets = new IAlphaTarget?[count];
        var k = 0;
        foreach (var obj in found)
        {
            if (obj is null)
                continue;
            objects[k] = obj;
            rest[k] = new Rest(obj.LocalPosition, obj.LocalEulerAngles, obj.LocalScale);
            alphaTargets[k] = obj.GetComponent<IAlphaTarget>();
            k++;
        }
        return new ClipBinding(own, objects, rest, alphaTargets);
    }

    /// <summary>Whether poses written on <paramref name="thread"/> turn their targets through the plan's shared angle conversion.</summary>
    internal bool SharesRotationConversionOn(int thread) => _plan.KeepsRotationsFor(thread);

    /// <summary>Writes the pose at clip time <paramref name="time"/>; returns true when it set the animated object's own local position.</summary>
    public bool Apply(float time)
    {
        var wroteOwnPosition = false;
        var plan = _plan;
        var channels = plan.Channels;
        var rotations = plan.RotationsFor(Environment.CurrentManagedThreadId);
        var objects = _objects;
        for (var i = 0; i < objects.Length; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed)
                continue;
            ref readonly var t = ref channels[i];
            if (t.HasPosition)
            {
                obj.LocalPosition = new Vector3(
                    t.PositionX?.Evaluate(time) ?? _rest[i].Position.X,
                    t.PositionY?.Evaluate(time) ?? _rest[i].Position.Y,
                    t.PositionZ?.Evaluate(time) ?? _rest[i].Position.Z);
                wroteOwnPosition |= t.IsRoot;
            }
            if (t.HasRotation)
            {
                var x = t.RotationX?.Evaluate(time) ?? _rest[i].Euler.X;
                var y = t.RotationY?.Evaluate(time) ?? _rest[i].Euler.Y;
                var z = t.RotationZ?.Evaluate(time) ?? _rest[i].Euler.Z;
                if (rotations is null)
                    obj.LocalRotation = Rotations.Euler(x, y, z);
                else
                    obj.SetNormalizedLocalRotation(rotations[i].Of(x, y, z));
            }
            if (t.HasScale)
            {
                obj.LocalScale = new Vector3(
                    t.ScaleX?.Evaluate(time) ?? _rest[i].Scale.X,
                    t.ScaleY?.Evaluate(time) ?? _rest[i].Scale.Y,
                    t.ScaleZ?.Evaluate(time) ?? _rest[i].Scale.Z);
            }
            if (t.Alpha is not null && _alphaTargets[i] is { } alphaTarget)
                alphaTarget.Alpha = Math.Clamp(t.Alpha.Evaluate(time), 0f, 1f);
            // The switch goes last: switching a target off must not stop the rest of its pose being written.
            if (t.Active is not null)
            {
                var on = t.Active.Evaluate(time) >= 0.5f;
                if (obj.ActiveSelf != on)
                    obj.SetActive(on);
            }
        }
        return wroteOwnPosition;
    }

    private static string Describe(AnimationClip clip) => clip.ResourcePath.Length > 0 ? clip.ResourcePath : "(made in code)";

    /// <summary>
    /// A target's placement when the binding was made. Axes of a vector that no track drives keep these values, so that
    /// a clip animating one axis still writes a whole, repeatable vector.
    /// </summary>
    private readonly record struct Rest(Vector3 Position, Vector3 Euler, Vector3 Scale);

    /// <summary>
    /// The last angles a target path was turned by and the local rotation they make, as the rotation setter would store
    /// it. Bindings of one clip that play it in step (a crowd started together) ask for the same angles one after
    /// another, and then share one conversion instead of three sines and cosines each.
    /// </summary>
    internal struct RotationMemo
    {
        private int _x, _y, _z;
        private bool _filled;
        private Quaternion _rotation;

        public Quaternion Of(float x, float y, float z)
        {
            int bx = BitConverter.SingleToInt32Bits(x), by = BitConverter.SingleToInt32Bits(y), bz = BitConverter.SingleToInt32Bits(z);
            if (_filled && bx == _x && by == _y && bz == _z)
                return _rotation;
            _rotation = Quaternion.Normalize(Rotations.Euler(x, y, z));
            (_x, _y, _z, _filled) = (bx, by, bz, true);
            return _rotation;
        }
    }

    /// <summary>The curves that drive one target path (null where no track drives that property).</summary>
    internal struct Channel
    {
        public bool IsRoot;
        public bool HasPosition, HasRotation, HasScale;
        public Curve? PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ, Active, Alpha;

        public void Set(AnimatedProperty property, Curve curve)
        {
            switch (property)
            {
                case AnimatedProperty.PositionX: PositionX = curve; HasPosition = true; break;
                case AnimatedProperty.PositionY: PositionY = curve; HasPosition = true; break;
                case AnimatedProperty.PositionZ: PositionZ = curve; HasPosition = true; break;
                case AnimatedProperty.RotationX: RotationX = curve; HasRotation = true; break;
                case AnimatedProperty.RotationY: RotationY = curve; HasRotation = true; break;
                case AnimatedProperty.RotationZ: RotationZ = curve; HasRotation = true; break;
                case AnimatedProperty.ScaleX: ScaleX = curve; HasScale = true; break;
                case AnimatedProperty.ScaleY: ScaleY = curve; HasScale = true; break;
                case AnimatedProperty.ScaleZ: ScaleZ = curve; HasScale = true; break;
                case AnimatedProperty.Active: Active = curve; break;
                case AnimatedProperty.Alpha: Alpha = curve; break;
                default: throw new ArgumentOutOfRangeException(nameof(property), property, "not an animated property");
            }
        }
    }

    /// <summary>
    /// A clip's tracks gathered by target path, paths in the order the tracks first name them; a later track for the
    /// same path and property replaces an earlier one. Kept on the clip and made again when its tracks change.
    /// </summary>
    internal sealed class Plan
    {
        // The tracks as they stood when the plan was made (each track with its path, property and curve then).
        private readonly (AnimationTrack Track, string? Path, AnimatedProperty Property, Curve? Curve)[] _made;

        // One rotation memo per channel, read and written only by the first thread that writes a pose with the plan (the
        // runtime's: a window's start makes its first scene on a worker, which binds clips but writes no pose), so a
        // clip shared with another thread never hands out a half-written memo: that thread converts for itself.
        private readonly RotationMemo[] _rotations;
        // That thread's managed id, or 0 (never a thread's) until a pose is written.
        private int _owner;

        private Plan(AnimationClip clip, string[] paths, Channel[] channels, (AnimationTrack, string?, AnimatedProperty, Curve?)[] made)
        {
            Clip = clip;
            Paths = paths;
            Channels = channels;
            _made = made;
            _rotations = new RotationMemo[channels.Length];
        }

        /// <summary>The rotation memos, one per channel, for the thread that writes poses with the plan (the first to ask); null on any other.</summary>
        public RotationMemo[]? RotationsFor(int thread)
        {
            if (_owner == thread)
                return _rotations;
            return Volatile.Read(ref _owner) == 0 && Interlocked.CompareExchange(ref _owner, thread, 0) == 0 ? _rotations : null;
        }

        /// <summary>Whether <paramref name="thread"/> is the one the rotation memos are kept for.</summary>
        public bool KeepsRotationsFor(int thread) => Volatile.Read(ref _owner) == thread;

        public AnimationClip Clip { get; }

        public string[] Paths { get; }

        public Channel[] Channels { get; }

        /// <summary>The clip's plan: the one kept on it while its tracks are as they were, else a new one kept in its place.</summary>
        public static Plan Of(AnimationClip clip)
        {
            if (clip.BindingPlan is { } kept && kept.Matches(clip.Tracks))
                return kept;
            var paths = new List<string>();
            var channels = new List<Channel>();
            foreach (var track in clip.Tracks)
            {
                if (track?.Curve is null)
                    continue;
                var path = track.Path ?? "";
                var slot = paths.IndexOf(path);
                if (slot < 0)
                {
                    slot = paths.Count;
                    paths.Add(path);
                    channels.Add(new Channel { IsRoot = path.Length == 0 });
                }
                var channel = channels[slot];
                channel.Set(track.Property, track.Curve);
                channels[slot] = channel;
            }
            var made = clip.Tracks.Select(t => (t, t?.Path, t?.Property ?? default, t?.Curve)).ToArray();
            var plan = new Plan(clip, paths.ToArray(), channels.ToArray(), made!);
            clip.BindingPlan = plan;
            return plan;
        }

        /// <summary>A plan of the paths that were found (non-null entries of <paramref name="found"/>), for one binding alone.</summary>
        public Plan Keeping(SceneObject?[] found)
        {
            var paths = new List<string>();
            var channels = new List<Channel>();
            for (var i = 0; i < found.Length; i++)
            {
                if (found[i] is null)
                    continue;
                paths.Add(Paths[i]);
                channels.Add(Channels[i]);
            }
            return new Plan(Clip, paths.ToArray(), channels.ToArray(), _made);
        }

        private bool Matches(List<AnimationTrack> tracks)
        {
            if (tracks.Count != _made.Length)
                return false;
            for (var i = 0; i < _made.Length; i++)
            {
                var t = tracks[i];
                var m = _made[i];
                if (t != m.Track || t?.Path != m.Path || (t?.Property ?? default) != m.Property || t?.Curve != m.Curve)
                    return false;
            }
            return true;
        }
    }
}
