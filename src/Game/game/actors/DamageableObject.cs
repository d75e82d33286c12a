using System;
using System.Collections.Generic;
using Swivel.Engine;
using Swivel.Engine.Content;
using Swivel.Engine.Scene;

/// <summary>A prop that pays its money value to a damage objective on its first hit, and nothing after.</summary>
public class DamageableObject : Component
{
    public float m_moneyForDamage;
    public CallbackList m_onHit = new();
    public bool m_hit;

    // Every damageable whose creation step ran and that is not destroyed yet: a search for damage targets looks
    // through these few instead of every object in a level (thousands, with a crowd of walkers in it).
    private static readonly List<DamageableObject> s_live = new();

    static DamageableObject() => StaticState.OnReset(s_live.Clear);

    public float OnHit()
    {
        if (m_hit)
            return 0f;
        m_hit = true;
        m_onHit?.Invoke();
        return m_moneyForDamage;
    }

    protected override void OnCreate() => s_live.Add(this);

    protected override void OnDestroyed() => s_live.Remove(this);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the damageables on <paramref name="root"/> and below it,
    /// exactly as <c>root.GetComponentsInChildren&lt;DamageableObject&gt;()</c> would list them: those not on their way
    /// out, on active objects only, in the order of the tree (an object's own before its children's, children in their order).
    /// </summary>
    public static void CollectUnder(SceneObject root, List<DamageableObject> results)
    {
        results.Clear();
        if (!root.ActiveInHierarchy)
            return;
        for (var i = 0; i < s_live.Count; i++)
            if (s_live[i].IsAlive && IsActiveUnder(s_live[i].SceneObject, root))
                results.Add(s_live[i]);
        if (results.Count > 1)
            results.Sort(s_treeOrder);
    }

    private static readonly Comparison<DamageableObject> s_treeOrder = TreeOrder;

    /// <summary>True when <paramref name="o"/> is <paramref name="root"/> or below it with every object on the way down switched on.</summary>
    private static bool IsActiveUnder(SceneObject o, SceneObject root)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x == root)
                return true;
            if (!x.ActiveSelf)
                return false;
        }
        return false;
    }

    /// <summary>Depth-first order of two components in one tree: an object's components come before its children's.</summary>
    private static int TreeOrder(DamageableObject a, DamageableObject b)
    {
        if (a == b)
            return 0;
        var x = a.SceneObject;
        var y = b.SceneObject;
        if (x == y)
            return IndexOf(x.Components, a).CompareTo(IndexOf(x.Components, b));
        int dx = Depth(x), dy = Depth(y);
        // Bring the deeper one up to the other's depth: if they meet, one holds the other and comes first.
        while (dx > dy)
        {
            x = x.Parent!;
            dx--;
            if (x == y)
                return 1;
        }
        while (dy > dx)
        {
            y = y.Parent!;
            dy--;
            if (y == x)
                return -1;
        }
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.Parent is { } parent ? IndexOf(parent.Children, x).CompareTo(IndexOf(parent.Children, y)) : 0;
    }

    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == item)
                return i;
        return -1;
    }
}
