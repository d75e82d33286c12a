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
        {
            MakeKeys(results, root);
            results.Sort(s_treeOrder);
        }
    }

    private static readonly Comparison<DamageableObject> s_treeOrder = TreeOrder;

    // The sort's keys, made once per sort: each listed damageable's place below the root as the sibling indices of its
    // object and that object's parents (object side first) in one shared buffer, and its index among its object's
    // components. A comparison then reads two short runs of numbers instead of looking up indices in sibling lists.
    private static TreeKey[] s_keys = new TreeKey[16];
    private static int[] s_path = new int[64];
    [NotContent]
    private int m_sortSlot;

    private readonly record struct TreeKey(int Start, int Length, int ComponentIndex);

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

    /// <summary>Notes every listed damageable's place below <paramref name="root"/> for <see cref="TreeOrder"/>.</summary>
    private static void MakeKeys(List<DamageableObject> results, SceneObject root)
    {
        if (s_keys.Length < results.Count)
            s_keys = new TreeKey[Math.Max(results.Count, s_keys.Length * 2)];
        var used = 0;
        for (var i = 0; i < results.Count; i++)
        {
            var d = results[i];
            var start = used;
            for (var x = d.SceneObject; x != root; x = x.Parent!)
            {
                if (used == s_path.Length)
                    Array.Resize(ref s_path, used * 2);
                s_path[used++] = x.SiblingIndex;
            }
            s_keys[i] = new TreeKey(start, used - start, IndexOf(d.SceneObject.Components, d));
            d.m_sortSlot = i;
        }
    }

    /// <summary>
    /// Depth-first order of two listed components (keys made by <see cref="MakeKeys"/>): an object's components come
    /// before its children's, children in their order, the components of one object in theirs.
    /// </summary>
    private static int TreeOrder(DamageableObject a, DamageableObject b)
    {
        if (a == b)
            return 0;
        var ka = s_keys[a.m_sortSlot];
        var kb = s_keys[b.m_sortSlot];
        // The runs are stored object side first: compare them from their root ends.
        int ia = ka.Start + ka.Length - 1, ib = kb.Start + kb.Length - 1;
        for (var common = Math.Min(ka.Length, kb.Length); common > 0; common--, ia--, ib--)
        {
            var order = s_path[ia].CompareTo(s_path[ib]);
            if (order != 0)
                return order;
        }
        // One object holds the other (it comes first), or both are on the same object.
        return ka.Length != kb.Length ? ka.Length.CompareTo(kb.Length) : ka.ComponentIndex.CompareTo(kb.ComponentIndex);
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == item)
                return i;
        return -1;
    }
}
