/*
 * Reflects over a component type to find which of six hooks it or a base below Component declares,
 * and caches the answer per type as bits that SceneGraph tests when it fills its hook lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Swivel.Engine.Scene;

/// <summary>Which frame hooks a component type overrides, found once per type so the frame only visits components that do work.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    EveryFrame = 1,
    AfterUpdates = 2,
    PhysicsStep = 4,
    ApplicationPause = 8,
    ApplicationQuit = 16,
    Gui = 32,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>
    /// Overriding OnEveryFrame and OnGui, for example, gives 1 | 32 = 33.
    /// </summary>
    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        // The names are plain strings, so renaming a hook in Component without changing them here
        // would silently leave its bit unset.
        if (Overrides(type, "OnEveryFrame")) mask |= HookMask.EveryFrame;
        if (Overrides(type, "OnAfterUpdates")) mask |= HookMask.AfterUpdates;
        if (Overrides(type, "OnPhysicsStep")) mask |= HookMask.PhysicsStep;
        if (Overrides(type, "OnApplicationPause")) mask |= HookMask.ApplicationPause;
        if (Overrides(type, "OnApplicationQuit")) mask |= HookMask.ApplicationQuit;
        if (Overrides(type, "OnGui")) mask |= HookMask.Gui;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stopping before Component matters: it declares every hook itself, so including it would
        // set all the bits for every type.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null)
                return true;
        }
        return false;
    }
}
