using System;
using System.Collections.Generic;
using Swivel.Engine;
using TRCore.Utils;

namespace TRGameplay;

/// <summary>
/// Named currencies besides money, each a signed 64-bit amount stored under "Resource_" + its id at every change
/// and announced through <see cref="ResourceValueChanged"/>. A resource is loaded when it is registered.
/// </summary>
/// <remarks>
/// Registering an id again reloads its stored amount (the same as the one in memory, since every change is stored)
/// and announces it again. An operation on an id that was never registered first loads its stored amount, quietly,
/// so a forgotten registration can never overwrite a stored amount with one counted from zero.
/// </remarks>
public class ResourcesManager : MonoSingleton<ResourcesManager>
{
    public const string PREFS_RESOURCE = "Resource_";

    public delegate void StringLongDelegate(string resourceId, long value);

    public static event StringLongDelegate? ResourceValueChanged;

    private readonly Dictionary<string, long> m_resourcesValues = new(StringComparer.Ordinal);

    static ResourcesManager() => StaticState.OnReset(() => ResourceValueChanged = null);

    public void RegisterResource(string resourceId)
    {
        var amount = PrefsExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
        m_resourcesValues[resourceId] = amount;
        SendResourceValueChanged(resourceId, amount);
    }

    public long GetResource(string resourceId) => Amount(resourceId);

    public void Add(string resourceId, long value) => Change(resourceId, Saturating.Add(Amount(resourceId), value));

    public void OverrideValue(string resourceId, long newValue) => Change(resourceId, newValue);

    /// <summary>Pays <paramref name="cost"/> of the resource when its amount covers it; otherwise refuses and changes nothing.</summary>
    public bool Purchase(string resourceId, long cost)
    {
        var amount = Amount(resourceId);
        if (amount < cost)
            return false;
        Change(resourceId, amount - cost);
        return true;
    }

    public bool CanAfford(string resourceId, long cost) => Amount(resourceId) >= cost;

    public static void SendResourceValueChanged(string resourceId, long value) => ResourceValueChanged?.Invoke(resourceId, value);

    private long Amount(string resourceId)
    {
        if (!m_resourcesValues.TryGetValue(resourceId, out var amount))
        {
            amount = PrefsExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
            m_resourcesValues[resourceId] = amount;
        }
        return amount;
    }

    private void Change(string resourceId, long amount)
    {
        PrefsExtension.SetLong(PREFS_RESOURCE + resourceId, amount);
        m_resourcesValues[resourceId] = amount;
        SendResourceValueChanged(resourceId, amount);
    }
}
