using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Physics;

namespace Swivel.Engine.Scene;

/// <summary>
/// Copies of templates that live for a while (a burst, a puff, a sign that rises): when one's time is up it is
/// switched off, taken out from under its parent and kept instead of destroyed, and the next copy of the same template
/// is that one, put back as it was made. Short effects that go off at every hit then cost a copy only the first times.
/// <para>
/// A copy handed out again is made to start as a new copy would: its objects get the placements and switches they
/// had when first made, its components (those a new copy would create now) get new creation numbers in the order a
/// new copy's would, start over (a particle system reseeds, a controller goes to its default state) and get their
/// first frame again, so what it shows and when is what a new copy would show. Parts switched off as made and switched
/// on later keep what they had become. Copies with physics (a collider or a body) are not kept: they are destroyed when
/// their time is up, as before, since bodies made anew are part of the simulation.
/// </para>
/// </summary>
internal sealed class BriefCopies(SceneGraph graph)
{
    /// <summary>One kept copy: its objects in pre-order with their placements and switches as made.</summary>
    private sealed class Kept(Template template, SceneObject root)
    {
        public readonly Template Template = template;
        public readonly SceneObject Root = root;
        public readonly List<SceneObject> Objects = new();
        public readonly List<(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active)> AsMade = new();
    }

    private readonly List<(Kept Copy, float Left, long Since)> _live = new();
    private readonly Dictionary<Template, Stack<Kept>> _idle = new();

    /// <summary>A copy of <paramref name="template"/> at a world position and rotation (under a parent, if one is given) for <paramref name="seconds"/> of scaled time.</summary>
    public SceneObject Copy(Template template, float seconds, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var frame = Runtime.Current.Clock.FrameCount;
        if (TakeIdle(template) is { } kept)
        {
            Reuse(kept, position, rotation, parent);
            _live.Add((kept, seconds, frame));
            return kept.Root;
        }
        var root = template.Copy(position, rotation, parent);
        if (root.IsDestroyed)
            return root;
        if (HasPhysics(root))
        {
            SceneObject.Destroy(root, seconds);
            return root;
        }
        kept = new Kept(template, root);
        Record(kept, root);
        _live.Add((kept, seconds, frame));
        return root;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> ahead (at a level's load) and keeps them, until <paramref name="count"/>
    /// are kept, so that the next copies asked for are handed out instead of built in the middle of play. They are built
    /// switched off and nothing of them runs: their components are created when they are first handed out and switched
    /// on, in the order and with the creation numbers a new copy's would get then. A template with physics is not
    /// prepared, since its copies are never kept.
    /// </summary>
    public void Prepare(Template template, int count)
    {
        var idle = IdleOf(template);
        // Room for them among the live copies too, for when they are all out at once.
        _live.EnsureCapacity(_live.Count + count);
        // Copies that went with their scene are let go here too, not only when the next copy is asked for.
        if (idle.Any(k => k.Root.IsDestroyed))
        {
            var alive = idle.Where(k => !k.Root.IsDestroyed).ToArray();
            idle.Clear();
            for (var i = alive.Length - 1; i >= 0; i--)
                idle.Push(alive[i]);
        }
        for (var waiting = idle.Count; waiting < count; waiting++)
        {
            var root = template.BuildDetached();
            if (HasPhysics(root))
                return;
            var kept = new Kept(template, root);
            // As made is as the template says (switched on, as a rule); it waits switched off, outside any parent.
            Record(kept, root);
            root.SetActive(false);
            graph.AddRoot(root, graph.ActiveScene);
            idle.Push(kept);
        }
    }

    /// <summary>The end-of-frame count-down, as a delayed destruction counts (from the frame after the copy was made).</summary>
    public void CountDown(float frameDelta, long frame)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var (kept, left, since) = _live[i];
            if (kept.Root.IsDestroyed)
            {
                _live.RemoveAt(i);
                continue;
            }
            if (frame > since)
                _live[i] = (kept, left -= frameDelta, since);
            if (left > 0f)
                continue;
            _live.RemoveAt(i);
            kept.Root.SetActive(false);
            if (kept.Root.IsDestroyed)
                continue;
            // A spent copy leaves what it was put under (a level keeps no trace of it) and waits as a switched-off root.
            if (kept.Root.Parent is not null)
                kept.Root.SetParent(null, keepWorldPlacement: false);
            IdleOf(kept.Template).Push(kept);
        }
    }

    /// <summary>The spent copies of <paramref name="template"/> waiting to be handed out again, the last spent on top.</summary>
    private Stack<Kept> IdleOf(Template template)
    {
        if (!_idle.TryGetValue(template, out var idle))
            _idle[template] = idle = new Stack<Kept>();
        return idle;
    }

    private Kept? TakeIdle(Template template)
    {
        if (!_idle.TryGetValue(template, out var idle))
            return null;
        while (idle.Count > 0)
        {
            var kept = idle.Pop();
            // A copy goes with whatever it was under (a level that ended, a scene that was unloaded).
            if (!kept.Root.IsDestroyed)
                return kept;
        }
        return null;
    }

    /// <summary>Whether a copy holds a collider or a body anywhere, switched on or not: such copies are never kept.</summary>
    private static bool HasPhysics(SceneObject root) =>
        root.GetComponentInChildren<Collider>(includeInactive: true) is not null || root.GetComponentInChildren<RigidBody>(includeInactive: true) is not null;

    private static void Record(Kept kept, SceneObject obj)
    {
        kept.Objects.Add(obj);
        kept.AsMade.Add((obj.LocalPosition, obj.LocalRotation, obj.LocalScale, obj.ActiveSelf));
        foreach (var child in obj.ChildList)
            Record(kept, child);
    }

    private void Reuse(Kept kept, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var root = kept.Root;
        root.SetParent(parent, keepWorldPlacement: false);
        for (var i = 0; i < kept.Objects.Count; i++)
        {
            var (localPosition, localRotation, scale, activeSelf) = kept.AsMade[i];
            var obj = kept.Objects[i];
            if (obj.IsDestroyed)
                continue;
            if (i > 0)
            {
                obj.LocalPosition = localPosition;
                obj.LocalRotation = localRotation;
                obj.SetActive(activeSelf);
            }
            obj.LocalScale = scale;
        }
        root.Position = position;
        root.Rotation = rotation;
        var active = kept.AsMade[0].Active;
        if (active && (parent is null || parent.ActiveInHierarchy))
            StartOver(root);
        root.SetActive(active);
    }

    /// <summary>The components a new copy would create on activation, in its order: objects switched on, components first, then children.</summary>
    private void StartOver(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c.Stage is not (ComponentStage.Created or ComponentStage.Started) || c.DestroyRequested)
                continue;
            c.Stage = ComponentStage.Created;
            c.CreationOrder = graph.NextCreationOrder();
            c.StartOverAsNewCopy();
        }
        foreach (var child in obj.ChildList)
            if (child.ActiveSelf)
                StartOver(child);
    }
}
