using System.Reflection;

namespace Swivel
{
    /// <summary>The game's version as the build stamps it (set once, in the build properties).</summary>
    public static class GameVersion
    {
        /// <summary>The version text, for example "1.0.0".</summary>
        public static string Text { get; } =
            typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
    }
}
