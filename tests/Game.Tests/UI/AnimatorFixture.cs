using Swivel.Engine.Scene;
using TRCore.UI;

namespace Swivel.Game.Tests.UI;

/// <summary>Writes clips and a panel template whose controller and UI animator know the given states.</summary>
internal static class AnimatorFixture
{
    /// <summary>A clip that holds the local position at (x, y, z) (constant tracks) for <paramref name="length"/> seconds.</summary>
    public static string HoldAt(float x, float y, float z, float length, bool loop = false, string events = "") => $$"""
    { "assetType": "AnimationClip", "Length": {{length}}, "Loop": {{(loop ? "true" : "false")}},
      "Tracks": [ { "Property": "PositionX", "Curve": [[0, {{x}}]] },
                  { "Property": "PositionY", "Curve": [[0, {{y}}]] },
                  { "Property": "PositionZ", "Curve": [[0, {{z}}]] } ],
      "Events": [ {{events}} ] }
    """;

    /// <summary>A clip moving the local y from 0 to <paramref name="height"/> over its length (x and z held at 0).</summary>
    public static string Rise(float height, float length) => $$"""
    { "assetType": "AnimationClip", "Length": {{length}},
      "Tracks": [ { "Property": "PositionX", "Curve": [[0, 0]] },
                  { "Property": "PositionY", "Curve": [[0, 0, 0, {{height / length}}], [{{length}}, {{height}}, {{height / length}}, 0]] },
                  { "Property": "PositionZ", "Curve": [[0, 0]] } ] }
    """;

    /// <param name="controllerStates">JSON of the controller's states (the first is the default).</param>
    /// <param name="animStates">JSON of the UI animator's known states.</param>
    public static UIAnimator Panel(GameWorld world, string controllerStates, string animStates, string position = "[0, 0, 0]", string extra = "")
    {
        world.WriteContent("Prefabs/Panel", $$"""
        { "name": "Panel", "position": {{position}}, "components": [
            { "type": "AnimationController", "States": [ {{controllerStates}} ] },
            { "type": "UIAnimator", "m_animStates": [ {{animStates}} ] {{extra}} } ] }
        """);
        return world.Runtime.Content.LoadTemplate("Prefabs/Panel").Copy().GetComponent<UIAnimator>()!;
    }

    public static SceneObject Obj(this UIAnimator animator) => animator.SceneObject;
}
