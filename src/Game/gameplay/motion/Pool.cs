using System;
using System.Collections.Generic;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

namespace TRGameplay;

/// <summary>
/// Recycles copies of one template. Idle copies wait switched off under the default parent, in a first-in
/// first-out queue; a copy handed out belongs to the caller until it is returned. With a dynamic size an empty
/// queue makes a new copy; without one it hands out nothing.
/// </summary>
/// <remarks>
/// The pool holds each copy by its component of the element type (the one on the copy's root). Copies that were
/// destroyed while idle (with a scene, say) are dropped instead of handed out, and a destroyed one is not taken back.
/// </remarks>
public class Pool
{
    private readonly Queue<Component> m_elements = new();
    private readonly Template m_prefab;
    private readonly Type m_elementType;
    private readonly bool m_dynamicSize;
    private readonly SceneObject? m_defaultParent;

    /// <param name="dynamicSize">Make a new copy when no idle one is left.</param>
    /// <param name="prefab">The template to copy.</param>
    /// <param name="elementType">The component on the template's root that stands for a copy.</param>
    /// <param name="initialSize">Copies made at once (none when 0 or less).</param>
    /// <param name="defaultParent">Where idle copies wait (none: as scene roots).</param>
    public Pool(bool dynamicSize, Template prefab, Type elementType, int initialSize, SceneObject? defaultParent)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(elementType);
        if (!typeof(Component).IsAssignableFrom(elementType))
            throw new ArgumentException($"{elementType.Name} is not a component type", nameof(elementType));
        m_prefab = prefab;
        m_elementType = elementType;
        m_dynamicSize = dynamicSize;
        m_defaultParent = defaultParent;
        for (var i = 0; i < initialSize; i++)
        {
            var element = Element(m_prefab.Copy(m_defaultParent));
            element.SceneObject.SetActive(false);
            m_elements.Enqueue(element);
        }
    }

    /// <summary>Idle copies waiting in the queue.</summary>
    public int IdleCount => m_elements.Count;

    /// <summary>An idle copy (or a new one) under the default parent, switched on; none when the pool is empty and fixed.</summary>
    public T? GetElement<T>() where T : class => GetElement<T>(m_defaultParent, true);

    /// <summary>The oldest idle copy (or a new one), put under <paramref name="newParent"/> and switched on; none when the pool is empty and fixed.</summary>
    public T? GetElement<T>(SceneObject? newParent, bool worldPositionStays) where T : class
    {
        if (!typeof(T).IsAssignableFrom(m_elementType))
            throw new InvalidOperationException($"the pool of {m_prefab.ResourcePath} holds {m_elementType.Name}, not {typeof(T).Name}");
        newParent ??= m_defaultParent;
        Component? element = null;
        while (element is null && m_elements.Count > 0)
        {
            var idle = m_elements.Dequeue();
            if (idle.IsAlive)
                element = idle;
        }
        if (element is null)
        {
            if (!m_dynamicSize)
                return null;
            element = Element(m_prefab.Copy());
            element.SceneObject.SetParent(m_defaultParent, worldPositionStays);
        }
        element.SceneObject.SetParent(newParent, worldPositionStays);
        element.SceneObject.SetActive(true);
        return (T)(object)element;
    }

    /// <summary>Takes a copy back: under the default parent (keeping its world placement), queued, switched off.</summary>
    public void ReturnElement(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!component.IsAlive)
            return;
        component.SceneObject.SetParent(m_defaultParent, true);
        m_elements.Enqueue(component);
        component.SceneObject.SetActive(false);
    }

    /// <summary>Destroys the element component of every idle copy (their objects stay) and empties the queue; handed-out copies are untouched.</summary>
    public void Clear()
    {
        while (m_elements.Count > 0)
        {
            var element = m_elements.Dequeue();
            if (element.IsAlive)
                Component.Destroy(element);
        }
    }

    private Component Element(SceneObject copy) =>
        copy.GetComponent(m_elementType)
        ?? throw new InvalidOperationException($"template {m_prefab.ResourcePath} has no {m_elementType.Name} on its root");
}
