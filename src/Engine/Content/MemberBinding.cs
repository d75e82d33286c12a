/*
 * Lets content loading write values by name into objects whose types are known only at run time.
 * For reflects over a type once, walking from it up through its base classes, and caches the
 * resulting name map. Each entry wraps one field or property, and template building later calls
 * Set on it for every copy.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Swivel.Engine.Content;

/// <summary>One authored member of a content type: an instance field (any visibility) or a public settable property.</summary>
internal sealed class MemberBinding
{
    /// <summary>
    /// Each constructor fills exactly one of these two, which is why Set and Get may use _property
    /// unchecked when _field is null.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberBinding(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private MemberBinding(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null)
            _field.SetValue(target, value);
        else
            _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// Callers share the cached maps across threads, so a map must not be changed once Build has
    /// returned it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberBinding>> Cache = new();

    /// <summary>The authored members of a type, by name, found once per type.</summary>
    public static Dictionary<string, MemberBinding> For(Type type) => Cache.GetOrAdd(type, Build);

    private static Dictionary<string, MemberBinding> Build(Type type)
    {
        var map = new Dictionary<string, MemberBinding>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // DeclaredOnly visits one level at a time because reflection on a derived type omits its
        // bases' private fields. Going from derived to base with TryAdd lets the most derived
        // member win a name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                // The component base's own bookkeeping is never authored.
                if (t == typeof(Scene.Component))
                    break;
                // The '<' test drops auto-property backing fields, whose properties are judged
                // below.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<') || f.IsDefined(typeof(NotContentAttribute)))
                    continue;
                map.TryAdd(f.Name, new MemberBinding(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.IsDefined(typeof(NotContentAttribute)))
                    continue;
                map.TryAdd(p.Name, new MemberBinding(p));
            }
        }
        return map;
    }
}
