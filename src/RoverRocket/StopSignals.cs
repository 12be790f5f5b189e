using System.Runtime.InteropServices;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>
/// SIGINT and SIGTERM ask the session to stop after the frame, so the last scene unloads and stores its writes. The loop
/// only sees the request between frames: should the frame or the shutdown still run after <see cref="Grace"/>, a
/// watchdog writes what the save holds in memory and ends the process, so a stop never waits on a stuck frame. What was
/// committed before is on disk already (each write commits on its own). Dispose once the session has shut down.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>How long a stop waits for the frame and the shutdown before the watchdog ends the process.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.5);

    // Writing the held values must itself not hold the stop up for long.
    private static readonly TimeSpan FlushWait = TimeSpan.FromMilliseconds(300);

    private readonly Action requestQuit;
    private readonly SaveKeeper save;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly ManualResetEventSlim ended = new();
    private readonly PosixSignalRegistration sigint;
    private readonly PosixSignalRegistration sigterm;
    private int armed;

    public StopSignals(Action requestQuit, SaveKeeper save, TextWriter stdout, TextWriter stderr)
    {
        this.requestQuit = requestQuit;
        this.save = save;
        this.stdout = stdout;
        this.stderr = stderr;
        sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    }

    public void Dispose()
    {
        ended.Set();
        sigint.Dispose();
        sigterm.Dispose();
    }

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        requestQuit();
        if (Interlocked.Exchange(ref armed, 1) == 0)
        {
            string signal = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
            new Thread(() => Watch(signal)) { IsBackground = true, Name = "stop watchdog" }.Start();
        }
    }

    private void Watch(string signal)
    {
        if (ended.Wait(Grace))
        {
            return;
        }
        bool saved = save.Flush(FlushWait);
        lock (stderr)
        {
            stderr.WriteLine(saved
                ? $"roverrocket: the game did not stop within {Grace.TotalSeconds:0.#} s of {signal} (a frame still running); it stopped there, with every value it had written saved."
                : $"roverrocket: the game did not stop within {Grace.TotalSeconds:0.#} s of {signal} (a frame still running); it stopped there, and values it held in memory could not be saved.");
            stderr.Flush();
        }
        stdout.Flush();
        // The scene's own last writes at unloading are lost, as in a kill; what was written before is on disk.
        Environment.Exit(CommandLine.ExitFailure);
    }
}
