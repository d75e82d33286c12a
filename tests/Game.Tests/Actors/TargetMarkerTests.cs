using System.Numerics;
using Swivel.Engine.Scene;
using Swivel.Tests.Shared;

namespace Swivel.Game.Tests.Actors;

/// <summary>A target's marks pop away: they swell and shrink on real time over the pop's length, then hide.</summary>
public sealed class TargetMarkerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static (TargetMarker Marker, SceneObject Chevron, SceneObject Ring) Target()
    {
        var target = new SceneObject("Target");
        target.SetActive(false);
        var chevron = new SceneObject("Chevron") { LocalScale = new Vector3(2f, 2f, 2f) };
        var ring = new SceneObject("Ring");
        chevron.SetParent(target, keepWorldPlacement: false);
        ring.SetParent(target, keepWorldPlacement: false);
        var marker = target.AddComponent<TargetMarker>();
        marker.m_marks = [chevron, ring];
        target.SetActive(true);
        return (marker, chevron, ring);
    }

    /// <summary>The size the pop gives its marks <paramref name="t"/> seconds in.</summary>
    private static float SizeAt(float t)
    {
        var k = t / TargetMarker.POP_TIME;
        return MathF.Max(k < 0.33f ? 1f + 0.3f * (k / 0.33f) : 1.3f * (1f - (k - 0.33f) / 0.67f), 0.001f);
    }

    /// <summary>Pops a marker from inside a frame's physics stage, as a contact does.</summary>
    private sealed class PopOnStep : Component
    {
        public TargetMarker? Marker;
        protected override void OnPhysicsStep()
        {
            Marker?.Pop();
            Marker = null;
        }
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.2f, false)] // slow motion: the pop runs on real time all the same
    [InlineData(1f, true)] // popped by a contact: the frame of the pop has had its first step
    public void The_marks_swell_and_shrink_frame_by_frame_from_the_pop_and_hide_when_its_time_is_up(float timeScale, bool inFrame)
    {
        var (marker, chevron, ring) = Target();
        _world.Frames(2);
        _world.Runtime.Clock.TimeScale = timeScale;
        if (inFrame)
        {
            new SceneObject("Contact").AddComponent<PopOnStep>().Marker = marker;
            _world.Frames(1);
            Assert.True(marker.Popped);
        }
        else
            marker.Pop();
        Assert.Equal(new Vector3(2f, 2f, 2f), chevron.LocalScale); // the first step at once: 1x

        var t = 0f;
        var frames = 0;
        while (true)
        {
            _world.Frames(1);
            frames++;
            t += RuntimeFixture.Frame;
            if (t >= TargetMarker.POP_TIME)
                break;
            Assert.Equal(new Vector3(2f * SizeAt(t)), chevron.LocalScale);
            Assert.Equal(new Vector3(SizeAt(t)), ring.LocalScale);
            Assert.True(chevron.ActiveSelf && ring.ActiveSelf, $"hidden early, {frames} frames in");
        }
        Assert.False(chevron.ActiveSelf || ring.ActiveSelf);
        Assert.True(chevron.LocalScale.X < 2f * 0.2f, "not shrunk before hiding");

        marker.Pop(); // once only
        _world.Frames(1);
        Assert.False(chevron.ActiveSelf);
    }

    [Fact]
    public void A_marker_switched_off_in_its_pop_stops_where_it_was_and_one_switched_off_before_hides_at_once()
    {
        var (marker, chevron, _) = Target();
        _world.Frames(2);
        marker.Pop();
        _world.Frames(3);
        var reached = chevron.LocalScale;
        marker.SceneObject.SetActive(false);
        marker.SceneObject.SetActive(true);
        _world.Frames(30);
        Assert.Equal(reached, chevron.LocalScale);
        Assert.True(chevron.ActiveSelf);

        var (idle, idleChevron, _) = Target();
        idle.SceneObject.SetActive(false);
        idle.Pop();
        Assert.False(idleChevron.ActiveSelf);
    }
}
