namespace TRCore.Platform;

/// <summary>The desktop's storage answers: a desktop program may always write its own data, so nothing is ever asked.</summary>
public sealed class DesktopStoragePermissions : IStoragePermissions
{
    public bool HasStoragePermission() => true;

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission)
    {
    }
}
