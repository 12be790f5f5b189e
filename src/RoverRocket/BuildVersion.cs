using System.Reflection;

namespace RoverRocket;

/// <summary>
/// The game's version and the commit it was built from, as a player or a bug report quotes them:
/// "RoverRocket 0.3.0 (1a09726)". The version is set once, in Directory.Build.props; the build stamps the commit.
/// </summary>
public static class BuildVersion
{
    /// <summary>The version number, such as "0.3.0".</summary>
    public static string Number { get; } = ReadNumber();

    /// <summary>The short hash of the commit built from, or "unknown" for a build made outside a git checkout.</summary>
    public static string Commit { get; } = ReadCommit();

    /// <summary>The line <c>--version</c> prints, the log starts with and the pause menu shows.</summary>
    public static string Line { get; } = $"RoverRocket {Number} ({Commit})";

    private static string ReadNumber()
    {
        var assembly = typeof(BuildVersion).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The informational version may carry build metadata after a '+'; the number alone is wanted here.
        int plus = text?.IndexOf('+') ?? -1;
        return string.IsNullOrEmpty(text) ? assembly.GetName().Version?.ToString(3) ?? "0.0.0" : plus >= 0 ? text[..plus] : text;
    }

    private static string ReadCommit()
    {
        foreach (var meta in typeof(BuildVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == "Commit" && !string.IsNullOrWhiteSpace(meta.Value))
            {
                return meta.Value;
            }
        }
        return "unknown";
    }
}
