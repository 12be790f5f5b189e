/*
 * Opens one window and drives the game through scripted states at several window sizes, adding up
 * the faults of the drawn frames. Run loops over sizes, then sessions, then states: each session
 * gets a fresh engine and pause menu, held in a LayoutPlay that its states share, while the
 * window, log and screenshot list last for the whole check. Visit brings about one state, draws it
 * and counts what TextAudit and LayoutAudit find. A session's states must run in order, since each
 * carries on from where the last left the game.
 */
using System.Globalization;
using RoverRocket.Desktop;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Dev.Layout;

/// <summary>
/// <c>roverrocket-dev layout-check</c>: at each window size, plays the game into each layout state, draws it, saves a
/// screenshot and audits the frame; prints one line per fault and ends with "layout: PASS" or "layout: FAIL". Every
/// state plays on an engine of its own over an in-memory save, so no saved progress is touched.
/// </summary>
public static class LayoutCheck
{
    /// <summary>
    /// When Run gets an empty list, the first entry is also the size the window opens at.
    /// </summary>
    public static readonly WindowSize[] DefaultSizes =
    [
        new(576, 1024), new(720, 1280), new(1280, 720), new(1920, 1080), new(2560, 1080), new(1024, 768), new(800, 800),
    ];

    public static int Run(IReadOnlyList<WindowSize> sizes, string outDir, TextWriter stdout, TextWriter stderr)
    {
        if (sizes.Count == 0)
        {
            sizes = DefaultSizes;
        }
        // Before the screenshots' folder is made: a window that cannot open leaves nothing behind.
        if (DisplayCheck.Problem() is { } noWindow)
        {
            stderr.WriteLine($"roverrocket: {noWindow}");
            return CommandLine.ExitFailure;
        }
        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"roverrocket: cannot write the layout check's screenshots into {outDir}: {e.Message}");
            return CommandLine.ExitFailure;
        }
        var options = new WindowOptions { Width = sizes[0].Width, Height = sizes[0].Height, TargetFps = 0, Resizable = true, FixedStep = true, Icon = GameIcon.Rgba };
        using var window = WindowHost.TryOpen(options, out var error);
        if (window is null)
        {
            stderr.WriteLine($"roverrocket: {error}");
            return CommandLine.ExitFailure;
        }
        using var log = new Log(new TextWriterLogSink(stderr, LogLevel.Error));
        var shots = new List<ContactSheet.Shot>();
        int faults = 0, checkedStates = 0;
        // The window outlives the engines, so its devices are opened once, with the first engine,
        // and only attached to each later one.
        bool devicesOpen = false;
        foreach (var size in sizes)
        {
            string sizeName = string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}");
            // A refused size costs one fault and skips its sessions: nothing is drawn or audited
            // for it.
            if (!window.Resize(size.Width, size.Height))
            {
                stdout.WriteLine($"layout: {sizeName}: the display did not give the window that size (it has {window.Width}x{window.Height})");
                faults++;
                continue;
            }
            foreach (var session in LayoutStates.Sessions)
            {
                var engine = new Engine(GameScenes.CreateRegistry(), new EngineOptions
                {
                    Seed = 1,
                    Log = log,
                    Preferences = new MemoryPreferences(session.Save.Select(s => new KeyValuePair<string, int>(s.Key, s.Value))),
                });
                if (devicesOpen)
                {
                    window.AttachDevices(engine);
                }
                else
                {
                    window.OpenDevices(engine);
                    devicesOpen = true;
                }
                // Empty actions keep the menu from ending the check or changing the window while a
                // state is played.
                var menu = new PauseMenuPages(engine, PlayerSettingsFile.Open(null), new PauseMenuActions { ResetProgress = () => { }, Quit = () => { }, ToggleFullscreen = () => { } }).Menu;
                menu.Footer = BuildVersion.Line;
                window.ShowPauseMenu(menu);
                var play = new LayoutPlay(engine, menu);
                try
                {
                    engine.Scenes.Load(session.Scene);
                    foreach (var state in session.States)
                    {
                        checkedStates++;
                        faults += Visit(window, play, state, sizeName, outDir, shots, stdout);
                    }
                }
                finally
                {
                    engine.Shutdown();
                }
            }
        }
        var sheet = Path.Combine(outDir, "contact-sheet.png");
        // A missing sheet is reported on stderr but is no fault, so PASS and the exit code depend
        // on the states and sizes alone.
        if (!ContactSheet.Write(sheet, shots, 200))
        {
            stderr.WriteLine($"roverrocket: could not write the contact sheet {sheet}.");
        }
        // Refused sizes count among the sizes but add no states: 16 states at seven sizes, one of
        // them refused, give 96 states at 7 sizes.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"layout: {checkedStates} states at {sizes.Count} window sizes, {faults} faults; screenshots and the contact sheet in {Path.GetFullPath(outDir)}"));
        stdout.WriteLine(faults == 0 ? "layout: PASS" : "layout: FAIL");
        return faults == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    /// <summary>Plays into one state, draws it with a screenshot, audits it; returns its faults, each printed.</summary>
    private static int Visit(WindowHost window, LayoutPlay play, LayoutState state, string sizeName, string outDir, List<ContactSheet.Shot> shots, TextWriter stdout)
    {
        var engine = play.Engine;
        // Ready conditions count in these, and a session's states share one LayoutPlay. Left at 8
        // by "run drilling", Held would let "Level Clear" pass after 32 tests instead of 40.
        play.Frames = 0;
        play.Held = 0;
        state.Enter?.Invoke(play);
        // Played without drawing up to the state: the window only draws what is checked.
        engine.Drawer = null;
        engine.HostStep = window;
        if (engine.Screen.Width != window.Width || engine.Screen.Height != window.Height)
        {
            engine.Screen.Resize(window.Width, window.Height);
        }
        bool reached = false;
        while (!reached && play.Frames < state.MaxFrames)
        {
            // Called once per pass, because some conditions change what they test: ++p.Held counts
            // the calls, and RunDown cuts the rocket's health.
            reached = state.Ready(play);
            if (!reached)
            {
                engine.RunFrame(HeadlessHost.FrameSeconds);
                play.Frames++;
            }
        }
        // The loop ends without testing the last frame it ran. "boot" wants 40 frames and is
        // allowed 40, so the loop tests at 0 to 39 and only this test sees 40. The || keeps a
        // state already reached from being tested, and Held from being raised, once more.
        reached = reached || state.Ready(play);
        var file = Path.Combine(outDir, $"{LayoutStates.FileName(state.Name)}-{sizeName}.png");
        window.Run(engine, 1);
        // The frame saved is the frame whose texts are measured: its pixels, and a mask of where its letters are.
        window.Texts.Recording = true;
        window.SaveScreenshot(file);
        window.CaptureNextFrame();
        window.Run(engine, 1);
        // TextAudit finds the letters in the mask and reads their colours from the capture, so
        // both must show the same texts.
        var textFaults = window.LastCapture is { } drawn ? TextAudit.Check(window.Texts.Texts, drawn, window.TextMask()) : [];
        window.Texts.Recording = false;
        window.Run(engine, 1);
        shots.Add(new ContactSheet.Shot(state.Name, sizeName, file));

        var lines = new List<string>();
        // A state not reached is still drawn and audited, so it can add further faults to this
        // one.
        if (!reached)
        {
            lines.Add($"the game did not reach this state in {state.MaxFrames} frames");
        }
        lines.AddRange(textFaults);
        var frame = LayoutAudit.Read(engine, play.Menu, state.Play?.Invoke(play));
        lines.AddRange(LayoutAudit.Check(frame));
        foreach (var line in lines)
        {
            stdout.WriteLine($"layout: {sizeName} {state.Name}: {line}");
        }
        return lines.Count;
    }
}
