/*
 * Checks the path from a JSON template on disk to working user interface objects. The tests write
 * template text under the world's Content folder, load it by a path without extension, and either
 * copy it into the scene or expect a ContentException. The menu test goes furthest: it reads the
 * layout of the copy, then presses and releases the pointer over its button to see that the
 * callback named in the template is called.
 */
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Devices;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using Swivel.Tests.Shared;

namespace Swivel.Engine.Tests.UserInterface;

public sealed class UiContentTests : IDisposable
{
    private readonly TestWorld _world = new();

    public UiContentTests()
    {
        // The screen has the size of the menu's reference resolution, so the canvas scale is 1 and
        // template units can be compared with pixels directly.
        var device = _world.Device;
        device.ScreenWidth = 1080;
        device.ScreenHeight = 1920;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Counts the clicks wired to it from a template.</summary>
    public sealed class ClickCounter : Component
    {
        /// <summary>
        /// Counted on the copied menu's own component, so the test reads it from the copy and not
        /// from the template.
        /// </summary>
        public int Clicks;

        /// <summary>
        /// The Menu template names this method and its class as text, so a rename here must be made
        /// there too; the compiler will not notice a mismatch.
        /// </summary>
        public void Count() => Clicks++;
    }

    /// <summary>
    /// Start hangs from the middle of the bottom edge with its pivot there too: x = 540 - 600 / 2 =
    /// 240 and y = 200. Label is stretched over its parent with no size of its own, so it gets the
    /// same box. The click counter sits on the root, not on the button that calls it.
    /// </summary>
    private const string Menu = """
        {
          "name": "Menu",
          "components": [
            { "type": "Canvas", "SortOrder": 3, "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 1, "RenderMode": "ScreenOverlay" },
            { "type": "ClickCounter" }
          ],
          "children": [
            {
              "name": "Start",
              "components": [
                { "type": "UiRect", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "AnchoredPosition": [0, 200], "SizeDelta": [600, 160] },
                { "type": "UiImage", "Colour": "#FF7A00", "CornerRadius": 80, "FillDirection": "FromBottom" },
                { "type": "Button", "ClickCallbacks": [ { "object": "", "component": "ClickCounter", "method": "Count" } ] }
              ],
              "children": [
                {
                  "name": "Label",
                  "components": [
                    { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                    { "type": "TextLabel", "Text": "Play", "FontSize": 64, "Horizontal": "Centre", "Vertical": "Middle", "Effect": "Outline", "Colour": "#FFFFFF" }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_menu_template_lays_out_and_its_wired_button_clicks()
    {
        _world.WriteContent("Prefabs/Menu", Menu);
        UiBuild.EventSystem();
        var menu = _world.Runtime.Content.LoadTemplate("Prefabs/Menu").Copy();

        var canvas = menu.GetComponent<Canvas>()!;
        Assert.Equal(3, canvas.SortOrder);
        var label = menu.Find("Start/Label")!.GetComponent<TextLabel>()!;
        Assert.Equal(new UiBox(240, 200, 600, 160), label.Rect!.ScreenRect);
        Assert.Equal(LabelEffect.Outline, label.Effect);
        Assert.Equal(FillDirection.FromBottom, menu.Find("Start")!.GetComponent<UiImage>()!.FillDirection);

        // The point is the centre of the button's box: 240 + 300 and 200 + 80. A frame runs after
        // the press and another after the release, so the two are handled as separate events and
        // make one click.
        _world.Input.Press(new Vector2(540, 280));
        _world.Frames(1);
        _world.Input.Release();
        _world.Frames(1);

        Assert.Equal(1, menu.GetComponent<ClickCounter>()!.Clicks);
    }

    /// <summary>
    /// Each case breaks one rule in an otherwise plain component, and the second string is the part
    /// of the message that tells which. The last one uses a word that is valid for Vertical, as in
    /// the menu above, but not for Horizontal.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "UiRect", "AnchorMin": [0, 1.5] }""", "anchors must lie between 0 and 1")]
    [InlineData("""{ "type": "UiRect", "AnchorMin": [1, 0], "AnchorMax": [0, 1] }""", "must not be above or right of")]
    [InlineData("""{ "type": "Canvas", "MatchWidthOrHeight": 2 }""", "MatchWidthOrHeight")]
    [InlineData("""{ "type": "Canvas", "ReferenceResolution": [0, 1920] }""", "ReferenceResolution")]
    [InlineData("""{ "type": "UiImage", "FillAmount": 1.2 }""", "FillAmount")]
    [InlineData("""{ "type": "UiImage", "Sprite": "Sprites/Missing" }""", "names no file")]
    [InlineData("""{ "type": "TextLabel", "Font": "../Fonts/Outside" }""", "not a resource path")]
    [InlineData("""{ "type": "TextLabel", "FontSize": 0 }""", "FontSize")]
    [InlineData("""{ "type": "UiGroup", "Alpha": -0.5 }""", "Alpha")]
    [InlineData("""{ "type": "TextLabel", "Horizontal": "Middle" }""", "unknown HorizontalPlacement 'Middle'")]
    public void Wrong_ui_values_in_a_template_are_an_error_naming_the_file(string component, string problem)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON.
        _world.WriteContent("Prefabs/Broken", $$"""{ "name": "Broken", "components": [ {{component}} ] }""");

        // The error must come from loading itself; no copy is made, so a check that ran only on
        // copying would fail here.
        var error = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Prefabs/Broken"));

        Assert.Contains("Broken.json", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_sprite_or_font_path_is_accepted_when_its_file_is_under_content()
    {
        Directory.CreateDirectory(Path.Combine(_world.ContentRoot, "Sprites"));
        // One byte is no readable picture, so this passes only while loading and copying a
        // template do not decode the sprite. The template leaves out the .png ending.
        File.WriteAllBytes(Path.Combine(_world.ContentRoot, "Sprites", "Star.png"), [0]);
        _world.WriteContent("Prefabs/Star", """{ "name": "Star", "components": [ { "type": "UiImage", "Sprite": "Sprites/Star" } ] }""");

        var star = _world.Runtime.Content.LoadTemplate("Prefabs/Star").Copy();

        Assert.Equal("Sprites/Star", star.GetComponent<UiImage>()!.Sprite);
    }
}
