/*
 * Prepares the command line and streams that the process tests share, using the native host if it
 * was built and the dotnet command with the dll otherwise; the caller may add environment
 * variables and starts the process itself.
 */
using System.Diagnostics;

namespace RoverRocket.Tests.Support;

/// <summary>The built game as a child process: its host lies beside this test assembly, which references the executable's project.</summary>
public static class Exe
{
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        string folder = Path.GetDirectoryName(typeof(Exe).Assembly.Location)!;
        string host = Path.Combine(folder, OperatingSystem.IsWindows() ? "roverrocket.exe" : "roverrocket");
        ProcessStartInfo start;
        if (File.Exists(host))
        {
            start = new ProcessStartInfo(host);
        }
        else
        {
            string dll = Path.Combine(folder, "roverrocket.dll");
            Assert.True(File.Exists(dll), $"the game's build output is missing beside the tests in {folder}; build the solution");
            start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            // Must come before the game's own arguments, because dotnet takes the first one as the
            // program to run.
            start.ArgumentList.Add(dll);
        }
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Redirected streams and a changed environment both require starting without the shell.
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }
}
