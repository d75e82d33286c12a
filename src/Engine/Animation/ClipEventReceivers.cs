using System.Collections.Concurrent;
using System.Reflection;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Animation;

/// <summary>
/// Finds, once per component type and method name, the method a clip event calls, and binds it as an open delegate
/// so that firing an event neither reflects nor boxes.
/// </summary>
internal static class ClipEventReceivers
{
    private static readonly ConcurrentDictionary<(Type Type, string Method), Receiver?> Cache = new();

    /// <summary>The receiver of <paramref name="method"/> on <paramref name="type"/>, or null when it has no fitting method.</summary>
    public static Receiver? For(Type type, string method) => Cache.GetOrAdd((type, method), static key => Build(key.Type, key.Method));

    private static Receiver? Build(Type type, string name)
    {
        // Parameterless first, then the three argument kinds; the nearest declaration wins.
        Type[][] signatures = [Type.EmptyTypes, [typeof(string)], [typeof(int)], [typeof(float)]];
        foreach (var signature in signatures)
        {
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, signature);
                // The default binder would widen an int to a float parameter; only an exact match counts.
                if (m is null || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition
                    || !m.GetParameters().Select(p => p.ParameterType).SequenceEqual(signature))
                    continue;
                var kind = signature.Length == 0 ? typeof(NoArgument<>) : signature[0] == typeof(string) ? typeof(StringArgument<>)
                    : signature[0] == typeof(int) ? typeof(IntArgument<>) : typeof(FloatArgument<>);
                return (Receiver)Activator.CreateInstance(kind.MakeGenericType(m.DeclaringType!), m)!;
            }
        }
        return null;
    }

    internal abstract class Receiver
    {
        public abstract void Invoke(Component target, ClipEvent e);
    }

    private sealed class NoArgument<T>(MethodInfo method) : Receiver where T : class
    {
        private readonly Action<T> _call = method.CreateDelegate<Action<T>>();

        public override void Invoke(Component target, ClipEvent e) => _call((T)(object)target);
    }

    private sealed class StringArgument<T>(MethodInfo method) : Receiver where T : class
    {
        private readonly Action<T, string> _call = method.CreateDelegate<Action<T, string>>();

        public override void Invoke(Component target, ClipEvent e) => _call((T)(object)target, e.StringArgument);
    }

    private sealed class IntArgument<T>(MethodInfo method) : Receiver where T : class
    {
        private readonly Action<T, int> _call = method.CreateDelegate<Action<T, int>>();

        public override void Invoke(Component target, ClipEvent e) => _call((T)(object)target, e.IntArgument);
    }

    private sealed class FloatArgument<T>(MethodInfo method) : Receiver where T : class
    {
        private readonly Action<T, float> _call = method.CreateDelegate<Action<T, float>>();

        public override void Invoke(Component target, ClipEvent e) => _call((T)(object)target, e.FloatArgument);
    }
}
