using Swivel.Engine;
using TRCore.Utils;

namespace TRCore.Platform;

/// <summary>Device locale and the storage-permission queries, on a persistent object of its own.</summary>
public sealed class DeviceSettingsManager : BaseBehaviour
{
    public const string OBJECT_NAME = "DeviceSettingsManager";
    public const string WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>The platform's permission back end; the desktop grants storage.</summary>
    public IStoragePermissions Permissions { get; set; } = new DesktopStoragePermissions();

    /// <summary>Two-letter language code of the device, e.g. "en".</summary>
    public string GetLanguageCode() => Runtime.Current.Device.LanguageCode;

    /// <summary>Region code of the device, e.g. "GB"; empty when unknown.</summary>
    public string GetRegion() => Runtime.Current.Device.Region;

    public bool HasStoragePermission() => Permissions.HasStoragePermission();

    public bool HasPermission(string permission) => Permissions.HasPermission(permission);

    public void RequestPermission(string permission) => Permissions.RequestPermission(permission);
}
