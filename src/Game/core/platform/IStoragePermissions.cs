namespace TRCore.Platform;

/// <summary>The platform's answers about writing to shared storage, and its way to ask the user.</summary>
public interface IStoragePermissions
{
    /// <summary>Whether the game may write to shared storage now.</summary>
    bool HasStoragePermission();

    /// <summary>Whether the user has granted the named platform permission.</summary>
    bool HasPermission(string permission);

    /// <summary>Asks the user for the named permission; the answer is not awaited.</summary>
    void RequestPermission(string permission);
}
