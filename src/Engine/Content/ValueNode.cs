using System.Collections;
using System.Reflection;
using Swivel.Engine.Scene;

namespace Swivel.Engine.Content;

/// <summary>An authored value, checked at load and turned into a fresh CLR value at every template copy.</summary>
internal abstract class ValueNode
{
    public abstract object? Make(BuildContext context);

    /// <summary>True when the value points into the copy, so it can only be made once the whole copy exists.</summary>
    public virtual bool IsLate => false;
}

/// <summary>What a value needs while a copy is built: the object that paths are relative to, and the pending references.</summary>
internal sealed class BuildContext
{
    public required SceneObject ScopeRoot { get; init; }
    public required List<Action> LateAssignments { get; init; }
}

internal sealed class ConstantNode(object? value) : ValueNode
{
    public override object? Make(BuildContext context) => value;
}

internal sealed class FactoryNode(Func<object?> factory) : ValueNode
{
    public override object? Make(BuildContext context) => factory();
}

internal sealed class ListNode(Type listType, Type elementType, ValueNode[] items) : ValueNode
{
    public override bool IsLate => items.Any(i => i.IsLate);

    public override object? Make(BuildContext context)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++)
                array.SetValue(items[i].Make(context), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
            list.Add(item.Make(context));
        return list;
    }
}

internal sealed class DictionaryNode(Type dictionaryType, (string Key, ValueNode Value)[] items) : ValueNode
{
    public override bool IsLate => items.Any(i => i.Value.IsLate);

    public override object? Make(BuildContext context)
    {
        var dict = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var (k, v) in items)
            dict[k] = v.Make(context);
        return dict;
    }
}

internal sealed class PlainObjectNode(Type type, (MemberBinding Member, ValueNode Value)[] fields) : ValueNode
{
    public override object? Make(BuildContext context)
    {
        var instance = Activator.CreateInstance(type)!;
        Apply(instance, fields, context);
        return instance;
    }

    /// <summary>Sets members; references to scene objects are assigned once the whole copy exists.</summary>
    public static void Apply(object target, (MemberBinding Member, ValueNode Value)[] fields, BuildContext context)
    {
        foreach (var (member, node) in fields)
        {
            if (node.IsLate)
            {
                var m = member;
                var n = node;
                context.LateAssignments.Add(() => m.Set(target, n.Make(context)));
            }
            else
            {
                member.Set(target, node.Make(context));
            }
        }
    }
}

/// <summary>A path from the template's root to an object, or to a component of the wanted type on it.</summary>
internal sealed class ReferenceNode(string file, string place, string path, Type targetType) : ValueNode
{
    public string Path => path;

    public override bool IsLate => true;

    public override object? Make(BuildContext context)
    {
        var target = path is "" or "." ? context.ScopeRoot : context.ScopeRoot.Find(path);
        if (target is null)
            throw new ContentException(file, place, $"no object at path '{path}' below '{context.ScopeRoot.Name}'");
        if (targetType == typeof(SceneObject))
            return target;
        var component = target.GetComponent(targetType);
        if (component is null)
            throw new ContentException(file, place, $"object '{path}' has no {targetType.Name} component");
        return component;
    }
}

/// <summary>An editor-wired callback list: each entry names an object path, a component type and a parameterless method.</summary>
internal sealed class CallbackListNode(string file, string place, (string Path, Type Type, MethodInfo Method)[] entries) : ValueNode
{
    public override object? Make(BuildContext context)
    {
        var list = new CallbackList();
        context.LateAssignments.Add(() =>
        {
            foreach (var (path, type, method) in entries)
            {
                var target = path is "" or "." ? context.ScopeRoot : context.ScopeRoot.Find(path);
                if (target is null)
                    throw new ContentException(file, place, $"no object at path '{path}' below '{context.ScopeRoot.Name}'");
                list.AddWired(target, type, method);
            }
        });
        return list;
    }
}
