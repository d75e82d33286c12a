using System.Numerics;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Services;

namespace Swivel.Engine.Animation;

/// <summary>
/// A clip's tracks resolved against one animated object: one entry per target object with the curve of each
/// property it drives. Built once per controller and clip (when a state first plays it), so writing a pose is a
/// walk over arrays.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Target[] _targets;

    private ClipBinding(AnimationClip clip, Target[] targets)
    {
        Clip = clip;
        _targets = targets;
    }

    public AnimationClip Clip { get; }

    /// <summary>True when a bound target has been destroyed, so a new binding may find a replacement.</summary>
    public bool IsStale
    {
        get
        {
            foreach (var t in _targets)
                if (t.Object.IsDestroyed)
                    return true;
            return false;
        }
    }

    public static ClipBinding Build(AnimationClip clip, SceneObject root)
    {
        var byPath = new Dictionary<string, Target>(StringComparer.Ordinal);
        var order = new List<Target>();
        var missing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var track in clip.Tracks)
        {
            if (track?.Curve is null)
                continue;
            var path = track.Path ?? "";
            if (!byPath.TryGetValue(path, out var target))
            {
                var obj = path.Length == 0 ? root : root.Find(path);
                if (obj is null)
                {
                    if (missing.Add(path))
                        Log.Warning($"clip '{Describe(clip)}': no object at path '{path}' below '{root.Name}'; its tracks are skipped", root);
                    continue;
                }
                target = new Target(obj, path.Length == 0);
                byPath.Add(path, target);
                order.Add(target);
            }
            target.Set(track.Property, track.Curve);
            if (track.Property == AnimatedProperty.Alpha && target.AlphaTarget is null)
                Log.Warning($"clip '{Describe(clip)}': '{path}' has no component that takes an alpha; its alpha track is skipped", root);
        }
        return new ClipBinding(clip, order.ToArray());
    }

    /// <summary>Writes the pose at clip time <paramref name="time"/>; returns true when it set the animated object's own local position.</summary>
    public bool Apply(float time)
    {
        var wroteOwnPosition = false;
        foreach (var t in _targets)
        {
            var obj = t.Object;
            if (obj.IsDestroyed)
                continue;
            if (t.HasPosition)
            {
                obj.LocalPosition = new Vector3(
                    t.PositionX?.Evaluate(time) ?? t.RestPosition.X,
                    t.PositionY?.Evaluate(time) ?? t.RestPosition.Y,
                    t.PositionZ?.Evaluate(time) ?? t.RestPosition.Z);
                wroteOwnPosition |= t.IsRoot;
            }
            if (t.HasRotation)
            {
                obj.LocalRotation = Rotations.Euler(
                    t.RotationX?.Evaluate(time) ?? t.RestEuler.X,
                    t.RotationY?.Evaluate(time) ?? t.RestEuler.Y,
                    t.RotationZ?.Evaluate(time) ?? t.RestEuler.Z);
            }
            if (t.HasScale)
            {
                obj.LocalScale = new Vector3(
                    t.ScaleX?.Evaluate(time) ?? t.RestScale.X,
                    t.ScaleY?.Evaluate(time) ?? t.RestScale.Y,
                    t.ScaleZ?.Evaluate(time) ?? t.RestScale.Z);
            }
            if (t.Alpha is not null && t.AlphaTarget is not null)
                t.AlphaTarget.Alpha = Math.Clamp(t.Alpha.Evaluate(time), 0f, 1f);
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
    /// One driven object. Axes of a vector that no track drives hold the value the object had when the binding was made,
    /// so that a clip animating one axis still writes a whole, repeatable vector.
    /// </summary>
    private sealed class Target(SceneObject obj, bool isRoot)
    {
        public readonly SceneObject Object = obj;
        public readonly bool IsRoot = isRoot;
        public readonly Vector3 RestPosition = obj.LocalPosition;
        public readonly Vector3 RestEuler = obj.LocalEulerAngles;
        public readonly Vector3 RestScale = obj.LocalScale;
        public readonly IAlphaTarget? AlphaTarget = obj.GetComponent<IAlphaTarget>();
        public Curve? PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ, Active, Alpha;

        public bool HasPosition => PositionX is not null || PositionY is not null || PositionZ is not null;
        public bool HasRotation => RotationX is not null || RotationY is not null || RotationZ is not null;
        public bool HasScale => ScaleX is not null || ScaleY is not null || ScaleZ is not null;

        public void Set(AnimatedProperty property, Curve curve)
        {
            switch (property)
            {
                case AnimatedProperty.PositionX: PositionX = curve; break;
                case AnimatedProperty.PositionY: PositionY = curve; break;
                case AnimatedProperty.PositionZ: PositionZ = curve; break;
                case AnimatedProperty.RotationX: RotationX = curve; break;
                case AnimatedProperty.RotationY: RotationY = curve; break;
                case AnimatedProperty.RotationZ: RotationZ = curve; break;
                case AnimatedProperty.ScaleX: ScaleX = curve; break;
                case AnimatedProperty.ScaleY: ScaleY = curve; break;
                case AnimatedProperty.ScaleZ: ScaleZ = curve; break;
                case AnimatedProperty.Active: Active = curve; break;
                case AnimatedProperty.Alpha: Alpha = curve; break;
                default: throw new ArgumentOutOfRangeException(nameof(property), property, "not an animated property");
            }
        }
    }
}
