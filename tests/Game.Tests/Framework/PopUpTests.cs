/*
 * Covers the life of a pop-up from showing to removal, the loading spinner, and the fitting of a
 * canvas to the screen's safe area. PopUpTests boots the first scene, logs the shown and closed
 * events, and checks that log together with the close callbacks. Its tests move time on with
 * Frames and Seconds, so what is asserted before such a call must already hold in the same frame.
 * SafeAreaCanvasTests needs no boot: it writes a small canvas as JSON, loads a copy, runs a frame
 * and compares the resulting offsets.
 */
using System.Numerics;
using Swivel.Engine.Devices;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRAudio;
using TRCore;
using TRCore.Events;
using TRCore.UI;

namespace Swivel.Game.Tests.Framework;

/// <summary>Pop-ups on the booted first scene's pop-up canvas.</summary>
public sealed class PopUpTests : IDisposable
{
    private readonly GameWorld _world;
    private readonly List<string> _events = new();

    public PopUpTests()
    {
        _world = Launch.Boot();
        _world.Frames(1);
        // The number is how many pop-ups are open after the change: two openings log "shown 1" and
        // "shown 2", and closing a lone one logs "closed 0".
        UIEvents.PopUpShown += n => _events.Add($"shown {n}");
        UIEvents.PopUpClosed += n => _events.Add($"closed {n}");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A pop-up template with no animator, so it closes in the frame it is asked to.</summary>
    private SceneObject Plain(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>().FillParent();
        obj.AddComponent<PopUpInfo>();
        return obj;
    }

    [Fact]
    public void The_info_pop_up_sits_on_top_of_the_pop_up_canvas_and_keeps_its_text_unless_overridden()
    {
        var closed = 0;
        Tovrin.ShowPopUpInfo(() => closed++);
        // Only this call passes a body text, so the first pop-up must keep the one from its
        // template.
        Tovrin.ShowPopUpInfo(null, "Your progress is saved.");

        var canvas = Launch.Core.GetCanvas()!;
        var shown = Find.All<PopUpInfo>();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, p => Assert.Same(canvas.SceneObject, p.SceneObject.Parent));
        // Sibling indexes start at 0, so 1 places the second pop-up directly after the first, and
        // later siblings lie on top.
        Assert.Equal(1, shown[1].SceneObject.SiblingIndex);
        Assert.Equal(["Something happened that you should know about.", "Your progress is saved."], shown.Select(p => p.BodyText));
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        Assert.Equal(["shown 1", "shown 2"], _events);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void Closing_plays_the_negative_click_and_the_outro_then_calls_back_and_removes_the_pop_up()
    {
        var closed = 0;
        Tovrin.ShowPopUpInfo(() => closed++);
        _world.Seconds(0.5f); // the intro has played
        var popUp = Find.First<PopUpInfo>()!;

        popUp.OnClosedPopUpPressed();
        popUp.Close(); // a second press while closing changes nothing

        var effects = Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);
        Assert.Same(Launch.Audio.AudioSoundList.ButtonNegative!.audioClip, effects.Clip);
        Assert.Equal(0, closed);
        Assert.False(popUp.SceneObject.IsDestroyed);
        // The outro is still playing after 0.1 s and has ended by 0.4 s (0.1 + 0.3). The callback
        // and the removal must both wait for that end.
        _world.Seconds(0.1f);
        Assert.Equal(0, closed);
        _world.Seconds(0.3f);
        Assert.Equal(1, closed);
        Assert.True(popUp.SceneObject.IsDestroyed);
        // Two Close requests reached the pop-up, yet only one closed event may be logged.
        Assert.Equal(["shown 1", "closed 0"], _events);
        Assert.False(PopUpBase.IsTherePopupActive());
    }

    [Fact]
    public void A_pop_up_without_an_outro_calls_back_and_goes_in_the_same_frame()
    {
        var closed = 0;
        var popUp = PopUpBase.InitialisePopup<PopUpInfo>(Plain("Bare"), () => closed++)!;

        popUp.Close();

        Assert.Equal(1, closed);
        Assert.True(popUp.SceneObject.IsDestroyed);
        // The callback and the destroyed flag are checked at once, the events only after a further
        // frame.
        _world.Frames(1);
        Assert.Equal(["shown 1", "closed 0"], _events);
    }

    [Fact]
    public void The_back_button_closes_only_a_lone_pop_up()
    {
        var first = PopUpBase.InitialisePopup<PopUpInfo>(Plain("First"))!;
        var second = PopUpBase.InitialisePopup<PopUpInfo>(Plain("Second"))!;

        // With two pop-ups open the press closes neither. Once the second has closed and a frame
        // has passed, the same event closes the one that is left.
        CoreEvents.SendSystemBackPressedEvent();
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);

        second.Close();
        _world.Frames(1);
        CoreEvents.SendSystemBackPressedEvent();
        Assert.True(first.SceneObject.IsDestroyed);
        _world.Frames(1);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Without_a_pop_up_canvas_nothing_is_shown_and_nothing_is_counted()
    {
        // Destroyed immediately, not at the end of a frame, so the next call already finds no
        // canvas.
        SceneObject.DestroyImmediate(Launch.Core.GetCanvas()!.SceneObject);
        var model = Plain("Orphan");

        Assert.Null(PopUpBase.InitialisePopup<PopUpInfo>(model));

        Assert.Null(model.Parent);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        // The refused object was neither parented nor destroyed, so it still belongs to the
        // caller. It was never counted either, so destroying it must leave the count at 0 and not
        // take it to -1.
        SceneObject.DestroyImmediate(model);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.Empty(_events);
    }

    [Fact]
    public void The_force_connection_pop_up_polls_once_a_second_ignores_the_back_button_and_closes_once_online()
    {
        _world.Device.IsInternetReachable = false;
        var closed = 0;
        var template = _world.Runtime.Content.LoadTemplate("Prefabs/PopUps/PopUpForceConnection");
        var popUp = PopUpBase.ShowPopup<PopUpForceConnection>(template, () => closed++)!;

        // Long enough for two polls at one a second, both of which find the device offline. The
        // back press that follows would close any ordinary lone pop-up.
        _world.Seconds(2.5f);
        CoreEvents.SendSystemBackPressedEvent();
        _world.Frames(1);
        Assert.False(popUp.SceneObject.IsDestroyed);
        Assert.True(Tovrin.IsInAirplaneMode());

        _world.Device.IsInternetReachable = true;
        // The next poll comes within 1 s, which leaves at least 0.6 s for the outro.
        _world.Seconds(1.6f); // the next poll, then the outro

        Assert.Equal(1, closed);
        Assert.True(popUp.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_spinner_counts_requests_and_never_below_none()
    {
        var spinner = new SceneObject("Spinner").AddComponent<LoadingSpinnerWidget>();
        // Adding the widget switches its object off, because no request is pending yet.
        Assert.False(spinner.SceneObject.ActiveSelf);

        spinner.AddRequest();
        spinner.AddRequest();
        spinner.RemoveRequest();
        Assert.True(spinner.SceneObject.ActiveSelf);
        spinner.RemoveRequest();
        // One removal more than there were additions. If the count went to -1, the next AddRequest
        // would only bring it back to 0 and the spinner would stay hidden.
        spinner.RemoveRequest();

        Assert.Equal(0, spinner.PendingRequests);
        Assert.False(spinner.SceneObject.ActiveSelf);
        spinner.AddRequest();
        Assert.True(spinner.SceneObject.ActiveSelf);
    }
}

/// <summary>
/// The screen is 2400 pixels high and the canvas 1920 units, matched on height, so one unit is 1.25
/// pixels. The safe area starts 90 pixels above the bottom and ends 120 below the top, which makes
/// insets of 90 / 1.25 = 72 and 120 / 1.25 = 96 units. The upper offset is negative because it
/// pulls the top edge down.
/// </summary>
public sealed class SafeAreaCanvasTests : IDisposable
{
    private readonly GameWorld _world = new(device: new FakeDevice
    {
        ScreenWidth = 1080,
        ScreenHeight = 2400,
        SafeAreaOverride = new SafeArea(0, 90, 1080, 2400 - 90 - 120),
    });

    public void Dispose() => _world.Dispose();

    // On the canvas itself: the canvas's own rectangle takes the insets, and what lies on the canvas lays out inside them.
    [Theory]
    [InlineData(true, true, 72f, -96f)]
    [InlineData(false, true, 0f, -96f)]
    [InlineData(true, false, 72f, 0f)]
    public void The_safe_area_insets_become_offsets_of_the_canvas_rectangle(bool bottom, bool top, float lower, float upper)
    {
        // In a raw string with two dollar signs only doubled braces interpolate, so the single
        // braces of the JSON stay as they are.
        var canvas = SafeCanvas($$"""{ "type": "TovrinCanvas", "m_canvas": "", "m_useBottomSafeArea": {{Json(bottom)}}, "m_useTopSafeArea": {{Json(top)}} }""", child: "");
        _world.Frames(1);

        var rect = canvas.Rect;
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(new Vector2(0f, lower), rect.OffsetMin);
        Assert.Equal(upper, rect.OffsetMax.Y, 3);
        // With both insets applied this is 1920 - 72 - 96 = 1752 units.
        Assert.Equal(1920f - lower + upper, rect.Rect.Height, 3);
        // 1.25 pixels a unit: a full-size child starts 90 pixels up when the bottom inset applies, ends 120 below the top when the top does.
        var content = canvas.SceneObject.Find("Content")!.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(bottom ? 90f : 0f, content.Y, 3);
        Assert.Equal(top ? 2400f - 120f : 2400f, content.Y + content.Height, 3);
    }

    [Fact]
    public void A_refit_keeps_the_insets_and_a_child_naming_the_canvas_fits_the_canvas()
    {
        var canvas = SafeCanvas("", child: """, { "type": "TovrinCanvas", "m_canvas": "" }""");
        _world.Frames(1);
        var safe = canvas.SceneObject.Find("Content")!.GetComponent<TovrinCanvas>()!;
        // The component sits on the child here, but the offsets are expected on the parent canvas.
        // Fitting again must set the same values and not add to them: the lower offset stays 72
        // instead of growing to 144 or more.
        safe.FitSafeArea();
        safe.FitSafeArea();

        Assert.Equal(72f, canvas.Rect.OffsetMin.Y, 3);
        Assert.Equal(-96f, canvas.Rect.OffsetMax.Y, 3);
        Assert.Equal(1920f - 72f - 96f, canvas.Rect.Rect.Height, 3);
    }

    [Fact]
    public void Without_a_bottom_inset_no_offset_changes()
    {
        // This leaves 120 pixels free at the top and none at the bottom. With no bottom inset the
        // top one is not applied either, so the canvas keeps its full 1080 / 1.25 = 864 by 1920
        // units.
        _world.Device.SafeAreaOverride = new SafeArea(0, 0, 1080, 2280);
        var canvas = SafeCanvas("""{ "type": "TovrinCanvas", "m_canvas": "" }""", child: "");
        _world.Frames(1);

        Assert.Equal(Vector2.Zero, canvas.Rect.OffsetMin);
        Assert.Equal(Vector2.Zero, canvas.Rect.OffsetMax);
        Assert.Equal(new Vector2(864f, 1920f), canvas.Rect.Rect.Size);
    }

    /// <summary>A 1080 x 1920 canvas matched on height with a full-size child "Content", extra components on each.</summary>
    private Canvas SafeCanvas(string onCanvas, string child)
    {
        // The canvas component follows another entry in the JSON array, so the comma is added
        // here. The child text is inserted unchanged and must bring its own leading comma.
        var extra = onCanvas.Length > 0 ? ", " + onCanvas : "";
        _world.WriteContent("Prefabs/Safe", $$"""
        { "name": "Canvas", "components": [ { "type": "Canvas", "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 1 }{{extra}} ],
          "children": [ { "name": "Content", "components": [ { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] }{{child}} ] } ] }
        """);
        return _world.Runtime.Content.LoadTemplate("Prefabs/Safe").Copy().GetComponent<Canvas>()!;
    }

    /// <summary>
    /// C# formats a bool as "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";
}
