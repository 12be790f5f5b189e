using System.Diagnostics;

namespace RoverRocket.Tests.Support;

/// <summary>
/// The built programs as child processes: the game and the developer tool, whose hosts lie beside the test assembly,
/// which references their projects. ROVERROCKET_EXE names another build of the game to start instead, such as the
/// published release, so the tests that start the game check that build.
/// </summary>
public static class Exe
{
    public const string GameVariable = "ROVERROCKET_EXE";

    /// <summary>True when the tests start another build of the game (<see cref="GameVariable"/>).</summary>
    public static bool IsPublished => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GameVariable));

    /// <summary>The game, roverrocket, with <paramref name="args"/>.</summary>
    public static ProcessStartInfo StartInfo(params string[] args) =>
        Environment.GetEnvironmentVariable(GameVariable) is { Length: > 0 } published ? WithArgs(new ProcessStartInfo(published), args) : Program("roverrocket", args);

    /// <summary>The developer tool, roverrocket-dev, with <paramref name="args"/>.</summary>
    public static ProcessStartInfo DevStartInfo(params string[] args) => Program("roverrocket-dev", args);

    private static ProcessStartInfo Program(string name, string[] args)
    {
        string folder = Path.GetDirectoryName(typeof(Exe).Assembly.Location)!;
        string host = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        ProcessStartInfo start;
        if (File.Exists(host))
        {
            start = new ProcessStartInfo(host);
        }
        else
        {
            string dll = Path.Combine(folder, name + ".dll");
            Assert.True(File.Exists(dll), $"the build output of {name} is missing beside the tests in {folder}; build the solution");
            start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            start.ArgumentList.Add(dll);
        }
        return WithArgs(start, args);
    }

    private static ProcessStartInfo WithArgs(ProcessStartInfo start, string[] args)
    {
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }
}
