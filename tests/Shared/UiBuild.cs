using System.Numerics;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;

namespace Swivel.Tests.Shared;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiBuild
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, float match = 1f)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = match;
        return canvas;
    }

    public static UiEventSystem EventSystem() => new SceneObject("EventSystem").AddComponent<UiEventSystem>();

    /// <summary>A rectangle under <paramref name="parent"/> with the given anchors, pivot, anchored position and size delta.</summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>A rectangle whose lower-left corner is at (x, y) of its parent's lower-left corner, in canvas units.</summary>
    public static UiRect Box(SceneObject parent, string name, float x, float y, float width, float height) =>
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A rectangle that covers its parent exactly.</summary>
    public static UiRect Fill(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        var rect = obj.AddComponent<UiRect>();
        rect.FillParent();
        return rect;
    }

    /// <summary>A button with an image to catch the pointer that covers a new canvas (the whole screen).</summary>
    public static Button FullScreenButton(string name = "Button", string tag = "")
    {
        var rect = Fill(Canvas().SceneObject, name);
        rect.SceneObject.Tag = tag;
        rect.SceneObject.AddComponent<UiImage>();
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>A button with an image to catch the pointer, at (x, y) with the given size.</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var rect = Box(parent, name, x, y, width, height);
        rect.SceneObject.AddComponent<UiImage>();
        return rect.SceneObject.AddComponent<Button>();
    }
}
