namespace TRCore.Utils;

/// <summary>
/// The version text stamped into stored records and usage statistics. It stays fixed across releases so stored
/// files and the usage counts read alike; the game's release version is <c>Swivel.GameVersion</c>.
/// </summary>
public static class EmbededVersion
{
    public const string Version = "0.0.1.0";
}
