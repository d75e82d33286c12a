using System.Numerics;
using Swivel.Engine.Input;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRGameplay;
using UI;

namespace Swivel.Game.Tests.Pause;

/// <summary>Boots the shipped game and starts a round with the keyboard, for the pause, settings and navigation tests.</summary>
public static class PausedRound
{
    /// <summary>The third shipped level has a time limit, so the timer runs in its rounds.</summary>
    public const int TimedLevel = 2;

    public static GameWorld Boot(string? dataDirectory = null, int? storedLevel = TimedLevel)
    {
        var world = Framework.Launch.Boot(dataDirectory, storedLevel: storedLevel);
        world.Frames(2);
        return world;
    }

    /// <summary>Presses a key for one frame, then lets one more frame run.</summary>
    public static void PressKey(GameWorld world, Key key)
    {
        world.Input.PressKey(key);
        world.Frames(2);
    }

    /// <summary>Starts the round with Enter (START has the first focus) and runs until the count-down has begun.</summary>
    public static void StartRound(GameWorld world)
    {
        PressKey(world, Key.Enter);
        Assert.IsType<GameScreen>(CurrentScreen);
        for (var i = 0; i < 600 && !TimeManager.Instance!.HasStarted(); i++)
            world.Frames(1);
        Assert.True(TimeManager.Instance!.HasStarted(), "the count-down starts after the objective pop-up");
    }

    public static Screen? CurrentScreen => ScreenManager.Instance!.GetCurrentScreen();

    public static Overlay? TopOverlay => OverlayManager.Instance!.Top;

    /// <summary>Every object's world placement and switch: what the picture is made of.</summary>
    public static List<(string Name, Vector3 Position, Quaternion Rotation, bool Active)> Picture(GameWorld world)
    {
        var list = new List<(string, Vector3, Quaternion, bool)>();
        void Walk(SceneObject obj)
        {
            list.Add((obj.Name, obj.Position, obj.Rotation, obj.ActiveInHierarchy));
            foreach (var child in obj.Children)
                Walk(child);
        }
        foreach (var root in world.Runtime.Scene.AllRoots())
            Walk(root);
        return list;
    }

    /// <summary>Clicks a control of the top overlay by its object's name through the pointer.</summary>
    public static void Click(GameWorld world, string name)
    {
        var control = TopOverlay!.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == name);
        world.Tap(control.SceneObject);
    }
}
