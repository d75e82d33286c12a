using Swivel.Engine.Content;
using Swivel.Engine.Scene;

/// <summary>A prop that pays its money value to a damage objective on its first hit, and nothing after.</summary>
public class DamageableObject : Component
{
    public float m_moneyForDamage;
    public CallbackList m_onHit = new();
    public bool m_hit;

    public float OnHit()
    {
        if (m_hit)
            return 0f;
        m_hit = true;
        m_onHit?.Invoke();
        return m_moneyForDamage;
    }
}
