using System.Globalization;
using System.Net.NetworkInformation;

namespace Swivel.Engine.Devices;

/// <summary>Answers that come from the operating system: data directory, memory, locale, network.</summary>
public static class SystemFacts
{
    /// <summary>The persistent data directory: the override, else $SWIVEL_DATA_DIR, else $XDG_DATA_HOME/swivel, else ~/.local/share/swivel.</summary>
    public static string DataDirectory(string? overrideDirectory = null)
    {
        if (!string.IsNullOrEmpty(overrideDirectory))
            return Path.GetFullPath(overrideDirectory);
        var env = Environment.GetEnvironmentVariable("SWIVEL_DATA_DIR");
        if (!string.IsNullOrEmpty(env))
            return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "swivel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "swivel");
    }

    public static int SystemMemoryMB() => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Language and region from LC_ALL, LC_MESSAGES or LANG (e.g. "de_AT.UTF-8"), else the current culture; "en" when nothing is known.</summary>
    public static (string Language, string Region) Locale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
                continue;
            var core = value.Split('.', '@')[0];
            var parts = core.Split('_', '-');
            if (parts[0].Length is 2 or 3)
                return (parts[0].ToLowerInvariant(), parts.Length > 1 ? parts[1].ToUpperInvariant() : "");
        }
        var culture = CultureInfo.CurrentCulture;
        var lang = culture.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(lang) || lang == "iv")
            return ("en", "");
        return (lang, culture.Name.Contains('-') ? culture.Name.Split('-')[^1].ToUpperInvariant() : "");
    }

    /// <summary>Whether any network interface other than loopback is up.</summary>
    public static bool IsInternetReachable()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
