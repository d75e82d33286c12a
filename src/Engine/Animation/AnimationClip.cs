using Swivel.Engine.Content;

namespace Swivel.Engine.Animation;

/// <summary>
/// A clip: a length, a loop switch, keyframed tracks on paths below the animated object and timed events.
/// Authored as a data asset ("assetType": "AnimationClip") and shared by every controller that plays it.
/// </summary>
public sealed class AnimationClip : DataAsset, IContentValidation
{
    [NotContent] private ClipEvent[]? _sortedEvents;
    [NotContent] private int _sortedFrom = -1;

    /// <summary>What the tracks drive, by target path, shared by the controllers that play this clip (see <see cref="ClipBinding"/>).</summary>
    [NotContent] internal ClipBinding.Plan? BindingPlan;

    /// <summary>Length of one play in seconds; zero makes a state that counts as finished at once.</summary>
    public float Length { get; set; }

    /// <summary>A looping clip starts over at its end; a non-looping one holds its last pose.</summary>
    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = new();

    public List<ClipEvent> Events { get; set; } = new();

    public string? ValidateContent()
    {
        if (!float.IsFinite(Length) || Length < 0f)
            return $"AnimationClip.Length must be zero or more seconds, got {Length}";
        for (var i = 0; i < Tracks.Count; i++)
        {
            var t = Tracks[i];
            if (t is null)
                return $"AnimationClip.Tracks/{i} is empty";
            if (t.Curve is null)
                return $"AnimationClip.Tracks/{i} ({t.Property} of '{t.Path}') needs a Curve";
            if (t.Path is null)
                return $"AnimationClip.Tracks/{i} needs a Path (empty for the animated object)";
        }
        for (var i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e is null || string.IsNullOrWhiteSpace(e.Method))
                return $"AnimationClip.Events/{i} needs a Method";
            if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > Length)
                return $"AnimationClip.Events/{i} ({e.Method}) has Time {e.Time}, outside the clip's 0 to {Length} seconds";
        }
        return null;
    }

    /// <summary>The events by time (ties keep their authored order); rebuilt when the list's length changes.</summary>
    internal ClipEvent[] SortedEvents
    {
        get
        {
            if (_sortedEvents is null || _sortedFrom != Events.Count)
            {
                var copy = Events.ToArray();
                var order = Enumerable.Range(0, copy.Length).ToArray();
                Array.Sort(order, (a, b) => copy[a].Time != copy[b].Time ? copy[a].Time.CompareTo(copy[b].Time) : a.CompareTo(b));
                _sortedEvents = order.Select(i => copy[i]).ToArray();
                _sortedFrom = Events.Count;
            }
            return _sortedEvents;
        }
    }
}
