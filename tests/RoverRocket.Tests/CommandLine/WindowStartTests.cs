using System.Diagnostics;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.CommandLine;

/// <summary>
/// Displays that answer but cannot give the window what it needs: the game must end in one line and exit code 1 with
/// the save's values as they were, never crash in the window library. Each run is a child process: a failed start ends
/// the process it happens in.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class WindowStartTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-winstart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Mesa's software driver (Xvfb's) told to offer OpenGL 2.1 only: the display answers and has GLX, the context fails.
    [WindowFact]
    public void DriverBelowOpenGl33_EndsTheStartWithOneLine_AndKeepsTheSave()
    {
        var (exit, errors) = RunOn(null, new() { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });

        Assert.Equal(1, exit);
        string line = Assert.Single(errors);
        Assert.StartsWith($"roverrocket: cannot open the window on display '{Environment.GetEnvironmentVariable("DISPLAY")}': the graphics library could not start (", line);
        Assert.Contains("the window needs OpenGL 3.3", line);
    }

    [Fact]
    public void XServerWithoutGlx_IsToldBeforeTheWindowLibraryStarts()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var server = XServer.Start("-extension", "GLX");
        if (server is null)
        {
            output.WriteLine("skipped: no Xvfb here to start a display without GLX");
            return;
        }

        var (exit, errors) = RunOn(server.Display, []);

        Assert.Equal(1, exit);
        Assert.Equal($"roverrocket: cannot open the window on display '{server.Display}': the X server offers no OpenGL (it has no GLX); run with --headless or under an X server such as xvfb-run.", Assert.Single(errors));
        Assert.False(File.Exists(Path.Combine(folder, "roverrocket.lock")), "the data folder was touched before the display was asked");
    }

    // A server started without -noreset (a plain xvfb-run) resets when its last client leaves: the display check's own
    // connection closing just before the window library connects used to make about one start in six fail (twelve starts catch it nearly always).
    [Fact]
    public void XServerThatResetsWhenIdle_OpensTheWindowEveryTime()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var server = XServer.Start();
        if (server is null)
        {
            output.WriteLine("skipped: no Xvfb here to start a display of the test's own");
            return;
        }

        for (int start = 0; start < 12; start++)
        {
            var (exit, errors) = RunOn(server.Display, []);
            Assert.True(exit == 0, $"start {start}: exit {exit}: {string.Join(" | ", errors)}");
        }
    }

    // Plays 60 frames in a window on a save holding k=7; returns the exit code and stderr once the save is checked.
    private (int Exit, string[] Errors) RunOn(string? display, Dictionary<string, string> environment)
    {
        using (var store = SqlitePreferences.Open(folder))
        {
            store.SetInt("k", 7);
        }
        if (display is not null)
        {
            environment["DISPLAY"] = display;
        }
        using var game = GameProcess.Start(["--frames", "60", "--data-dir", folder], environment);
        int? exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        output.WriteLine($"exit {exit}; stderr: {string.Join(" | ", game.Errors)}");
        Assert.NotNull(exit);
        Assert.Equal(new Dictionary<string, int> { ["k"] = 7 }, SqlitePreferences.ReadFile(folder));
        return (exit.Value, game.Errors);
    }

    /// <summary>An X server of the test's own, on a display number it picks itself; null where Xvfb is not installed.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process process;

        private XServer(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        public static XServer? Start(params string[] options)
        {
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // It writes the number of the display it took to standard output once it accepts connections.
            foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "640x480x24", .. options])
            {
                start.ArgumentList.Add(arg);
            }
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            _ = process.StandardError.ReadToEndAsync();
            var number = process.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(number.Result, out _), "Xvfb did not start");
            return new XServer(process, ":" + number.Result);
        }

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
