namespace TRCore.Utils;

/// <summary>The application version text written into stored records and usage statistics.</summary>
public static class EmbededVersion
{
    public const string Version = "0.0.1.0";
}
