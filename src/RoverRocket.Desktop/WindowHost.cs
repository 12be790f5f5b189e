using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RoverRocket.Desktop.Audio;
using RoverRocket.Desktop.Input;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Desktop.UI;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop;

/// <summary>
/// The desktop window: runs the engine's loop with measured frame times (fixed ones with <see cref="WindowOptions.FixedStep"/>).
/// Its step, before drawing, handles the window's own keys (F11 fullscreen, F12 screenshot, from the devices or a
/// script alike), the pause menu and the frame-time overlay, and feeds the sound streams;
/// then it draws the frame (the 3D scene through the main camera, then the draw layers, which only draw). One window
/// per process; open it, run, dispose. Call everything from the thread that opened it.
/// </summary>
public sealed unsafe partial class WindowHost : IGameHost, IDisplay, IHostStep, IFrameDrawer
{
    private readonly List<IDrawLayer> layers = new();
    private readonly WindowOptions options;
    private RaylibUiLayer? ui;
    private RaylibInputSampler? input;
    private IAudioDevice? audio;
    private PauseMenuLayer? menuLayer;
    private FrameTimeOverlay? overlay;
    private SaveNoticeLayer? saveNotice;
    private PauseMenu? menu;
    private FullscreenSetting? fullscreen;
    private GraphicsSetting? graphics;
    private Log? graphicsLog;
    private int appliedFps;
    private string? screenshotPath;
    private bool captureNext;
    private volatile bool quitRequested;
    private bool disposed;

    private WindowHost(WindowOptions options)
    {
        this.options = options;
        appliedFps = Math.Max(0, options.TargetFps);
        Renderer = new SceneRenderer();
    }

    /// <summary>The 3D renderer, for statistics and benchmarks.</summary>
    public SceneRenderer Renderer { get; }

    /// <summary>The window's drawable size in pixels.</summary>
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Measured duration of the last frame, in seconds.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Pixels of the frame captured after <see cref="CaptureNextFrame"/>, or null.</summary>
    public FramePixels? LastCapture { get; private set; }

    /// <summary>The texts of the frame drawn last, while their recording is on (for tools that audit the frame).</summary>
    public DrawnTexts Texts { get; } = new();

    /// <summary>Set when the last screenshot could not be written; says why.</summary>
    public string? ScreenshotError { get; private set; }

    /// <inheritdoc/>
    public string? RunError => ScreenshotError;

    /// <inheritdoc/>
    public event Action<double>? FrameDone;

    /// <summary>
    /// Runs after each frame, outside the frame's time: the next frame's measured duration starts after it, so the game
    /// never sees it (a benchmark draws its own frames here, between the game's).
    /// </summary>
    public Action? BetweenFrames { get; set; }

    /// <summary>The driver's renderer name (OpenGL's GL_RENDERER), or "" when it cannot be read.</summary>
    public string RendererName { get; } = GlInfo.Renderer();

    /// <summary>Seconds from the start of the process to the first frame shown, or null before it is shown.</summary>
    public double? StartupSeconds { get; private set; }

    /// <summary>
    /// Opens the window. Returns null and a one-line reason when there is no display or the graphics library cannot be
    /// loaded; nothing is left open then.
    /// </summary>
    public static WindowHost? TryOpen(WindowOptions options, out string error)
    {
        error = "";
        if (DisplayCheck.Problem() is { } problem)
        {
            error = problem;
            return null;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: the graphics levels smooth edges with a filter over the 3D picture (see SceneRenderer).
            ConfigFlags flags = 0;
            if (options.Resizable)
            {
                flags |= ConfigFlags.ResizableWindow;
            }
            if (options.FixedStep)
            {
                // A replay plays from its script and ignores the focus: it need not take the keyboard from what is in front.
                flags |= ConfigFlags.UnfocusedWindow;
            }
            Raylib.SetConfigFlags(flags);
            WatchedStart(options);
            if (!Raylib.IsWindowReady())
            {
                error = "cannot open the window: the display refused it (no OpenGL 3.3 driver?); run with --headless.";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"cannot open the window: the graphics library failed to load ({FirstSentence(e.Message)}); run with --headless.";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        Raylib.SetWindowMinSize(WindowSides.Min, WindowSides.Min);
        if (options.Icon is { } icon)
        {
            WindowIcon.Apply(icon);
        }
        if (options.FitToMonitor)
        {
            FitToMonitor();
        }
        if (options.X is { } x && options.Y is { } y && OnAMonitor(x, y))
        {
            Raylib.SetWindowPosition(x, y);
        }
        return new WindowHost(options);
    }

    /// <summary>Adds something drawn after the 3D pass each frame, in window pixels; layers draw in the order added.</summary>
    public void AddLayer(IDrawLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layers.Add(layer);
    }

    /// <summary>
    /// The window's devices: the mouse, keyboard and pad as the engine's input, the sound card (silent when none opens),
    /// the user interface drawn over the scene and the F3 overlay. They close with the window.
    /// </summary>
    public HostDevices OpenDevices(Engine engine)
    {
        if (ui is not null)
        {
            throw new InvalidOperationException("The window's devices are open already; open them once, before the first scene loads.");
        }
        input = new RaylibInputSampler();
        audio = RaylibAudioDevice.Open(engine.Log);
        ui = new RaylibUiLayer(drawnTexts: Texts);
        overlay = new FrameTimeOverlay(Renderer);
        saveNotice = new SaveNoticeLayer(ui.BoldFont, Texts);
        AddLayer(ui);
        AddLayer(overlay);
        return AttachDevices(engine);
    }

    /// <summary>
    /// Hands the open devices to <paramref name="engine"/>, for a tool that plays several engines one after another in
    /// this window (each shut down before the next takes the devices).
    /// </summary>
    public HostDevices AttachDevices(Engine engine)
    {
        if (input is null || audio is null)
        {
            throw new InvalidOperationException("Open the window's devices before handing them on.");
        }
        engine.Input = input;
        engine.SetService<IAudioDevice>(audio);
        UiSystem.Of(engine);
        return new HostDevices { Input = input, Audio = audio, Display = this };
    }

    /// <summary>Drives the menu in the window's step and draws it over everything else, in the interface's bold face.</summary>
    public void ShowPauseMenu(PauseMenu menu)
    {
        if (ui is null)
        {
            throw new InvalidOperationException("Open the window's devices before showing the pause menu; it is drawn in their font.");
        }
        this.menu = menu;
        // A later engine's menu takes the place of the one before.
        if (menuLayer is not null)
        {
            layers.Remove(menuLayer);
        }
        menuLayer = new PauseMenuLayer(menu, ui.BoldFont, Texts, ui.BoldRim);
        AddLayer(menuLayer);
    }

    /// <summary>
    /// Sets the window's drawable size and waits (drawing blank frames, at most about a second) until the window has it;
    /// false when the display did not grant it.
    /// </summary>
    public bool Resize(int width, int height)
    {
        SetFullscreen(false);
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 60 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        return Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;
    }

    /// <summary>Asks the loop to stop after the current frame (safe from a signal handler).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <inheritdoc/>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// The window's size and top-left corner on the desktop, or null while fullscreen (the monitor's size is no window's).
    /// </summary>
    public (int Width, int Height, int X, int Y)? Placement
    {
        get
        {
            if (IsFullscreen)
            {
                return null;
            }
            var at = Raylib.GetWindowPosition();
            return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        }
    }

    /// <inheritdoc/>
    public void SetFullscreen(bool on)
    {
        if (on != IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <inheritdoc/>
    public void UseFullscreen(FullscreenSetting fullscreen) => this.fullscreen = fullscreen;

    /// <summary>
    /// Draws at <paramref name="graphics"/>'s level from now on and tells it the renderer, so Auto starts; while Auto
    /// probes the first seconds the window runs uncapped, so the frame times it judges are the frames' real cost.
    /// </summary>
    public void UseGraphics(GraphicsSetting graphics, Log? log = null)
    {
        this.graphics = graphics;
        graphicsLog = log;
        graphics.UseRenderer(RendererName);
        ApplyGraphics();
        log?.Info($"Graphics: {graphics.Choice} drawing at {graphics.Level} on \"{RendererName}\".");
    }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are made as needed).</summary>
    public void SaveScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    /// <summary>Keeps the next drawn frame's pixels in <see cref="LastCapture"/>.</summary>
    public void CaptureNextFrame() => captureNext = true;

    /// <summary>
    /// Runs frames until the window is closed, a quit is asked for, or <paramref name="frames"/> have run. Each frame gets
    /// the measured duration of the one before (or the fixed 1/60 s with <see cref="WindowOptions.FixedStep"/>). With <see cref="WindowOptions.LastFrameScreenshot"/>, the final frame is
    /// saved as PNG (without a frame limit, one more frame is drawn for it at closing). Returns the frames run. The caller
    /// shuts the engine down afterwards.
    /// </summary>
    public long Run(Engine engine, long? frames)
    {
        engine.Drawer = this;
        engine.HostStep = this;
        SyncScreen(engine);
        long ran = 0;
        long last = Stopwatch.GetTimestamp();
        double seconds = 0;
        while (!quitRequested && (frames is null || ran < frames.Value))
        {
            if (Raylib.WindowShouldClose())
            {
                break;
            }
            if (options.LastFrameScreenshot is { } shot && frames is not null && ran == frames.Value - 1)
            {
                SaveScreenshot(shot);
            }
            SyncScreen(engine);
            seconds = RunOneFrame(engine, seconds, ref last);
            ran++;
        }
        if (options.LastFrameScreenshot is { } closing && frames is null)
        {
            SaveScreenshot(closing);
            RunOneFrame(engine, seconds, ref last);
            ran++;
        }
        return ran;
    }

    /// <summary>The window's step: its own keys, the overlay's, the pause menu, then the sound streams.</summary>
    public void Step(Engine engine)
    {
        // The engine's input holds a script's keys; the keyboard counts too when a script or the automatic player plays.
        var input = InputState.Of(engine);
        if (input.WasKeyPressed(InputKey.F11) || Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            if (fullscreen is not null)
            {
                fullscreen.Toggle();
            }
            else
            {
                SetFullscreen(!IsFullscreen);
            }
        }
        if ((input.WasKeyPressed(InputKey.F12) || Raylib.IsKeyPressed(KeyboardKey.F12)) && options.ScreenshotFolder is { } folder)
        {
            SaveScreenshot(Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
        overlay?.Step(engine);
        // A replay never pauses on its own: the headless run it matches has no focus to lose.
        menu?.Step(engine, options.FixedStep || Raylib.IsWindowFocused());
        audio?.Update();
    }

    /// <summary>Draws one frame: the 3D scene, the layers, any screenshot, then shows it. Called by the engine's draw phase.</summary>
    public void Draw(Engine engine)
    {
        if (Texts.Recording)
        {
            Texts.BeginFrame();
        }
        Raylib.BeginDrawing();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        var camera = Camera.MainOf(engine.Scenes.Active);
        var effects = engine.GetService<ViewEffects>();
        if (camera is not null && engine.Scenes.Active is { } scene)
        {
            var nudge = effects is null ? Vector2.Zero : effects.ShakeNow * MathF.Min(width, height);
            Renderer.Draw(scene, camera, width, height, nudge);
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
        }
        // Over the world, under the interface, so a flash never hides a count.
        if (effects?.FlashNow is { W: > 0f } flash)
        {
            Raylib.DrawRectangle(0, 0, width, height, RaylibConvert.ToColor(flash));
        }
        for (int i = 0; i < layers.Count; i++)
        {
            layers[i].Draw(engine);
        }
        // Over every layer, the pause menu too: the player must see that progress is not being saved.
        saveNotice?.Draw(engine);
        if (screenshotPath is not null || captureNext)
        {
            ReadBack(engine);
        }
        Raylib.EndDrawing();
        if (StartupSeconds is null)
        {
            StartupSeconds = SinceProcessStart();
            engine.Log.Info($"First frame shown {StartupSeconds:F3} s after the process started.");
        }
    }

    /// <summary>
    /// Draws a frame of only the letters of the texts last recorded, white on black and where they were drawn, and
    /// returns its pixels: which pixels of that frame were letters. Turn <see cref="DrawnTexts.Recording"/> on and draw
    /// the frame first.
    /// </summary>
    public FramePixels TextMask()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Texts.DrawMask();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return PixelsOf(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Closes the devices, then the window.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        ui?.Dispose();
        audio?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>One frame of duration <paramref name="seconds"/>; returns the next frame's duration (this one's measured, or the fixed step).</summary>
    private double RunOneFrame(Engine engine, double seconds, ref long last)
    {
        if (options.FixedStep)
        {
            seconds = HeadlessHost.FrameSeconds;
        }
        engine.RunFrame(seconds);
        long now = Stopwatch.GetTimestamp();
        double measured = (now - last) / (double)Stopwatch.Frequency;
        last = now;
        LastFrameSeconds = measured;
        if (graphics is not null)
        {
            var before = graphics.Level;
            graphics.CountFrame(measured);
            if (graphics.Level != before)
            {
                graphicsLog?.Info($"Graphics: Auto moved from {before} to {graphics.Level} after frames of about {measured * 1000.0:F1} ms.");
            }
            ApplyGraphics();
        }
        double frame = options.FixedStep ? HeadlessHost.FrameSeconds : measured;
        FrameDone?.Invoke(frame);
        if (BetweenFrames is { } between)
        {
            between();
            last = Stopwatch.GetTimestamp();
        }
        return frame;
    }

    private void ApplyGraphics()
    {
        Renderer.Detail = graphics!.Detail;
        int fps = graphics.Probing ? 0 : Math.Max(0, options.TargetFps);
        if (fps != appliedFps)
        {
            appliedFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor);
        int height = Raylib.GetMonitorHeight(monitor);
        if (width <= 0 || height <= 0 || (Raylib.GetScreenWidth() <= width && Raylib.GetScreenHeight() <= height))
        {
            return;
        }
        Raylib.SetWindowSize(
            Math.Max(WindowSides.Min, Math.Min(Raylib.GetScreenWidth(), width)),
            Math.Max(WindowSides.Min, Math.Min(Raylib.GetScreenHeight(), height)));
    }

    // A saved corner from another monitor layout could put the window out of sight; keep it only on a monitor.
    private static bool OnAMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(m) - 40 && y < at.Y + Raylib.GetMonitorHeight(m) - 40)
            {
                return true;
            }
        }
        return false;
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    // Loader messages run to many lines of searched paths; the first sentence says what failed.
    private static string FirstSentence(string message)
    {
        var line = message.Split('\n', 2)[0].Trim();
        int stop = line.IndexOf(". ", StringComparison.Ordinal);
        return (stop > 0 ? line[..stop] : line).TrimEnd('.');
    }

    private static void SyncScreen(Engine engine)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != engine.Screen.Width || h != engine.Screen.Height))
        {
            engine.Screen.Resize(w, h);
        }
    }

    private static FramePixels PixelsOf(Image image)
    {
        var pixels = new byte[image.Width * image.Height * 4];
        Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
        return new FramePixels(image.Width, image.Height, pixels);
    }

    private void ReadBack(Engine engine)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (captureNext)
            {
                captureNext = false;
                LastCapture = PixelsOf(image);
            }
            if (screenshotPath is { } path)
            {
                screenshotPath = null;
                ScreenshotError = null;
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir))
                    {
                        Directory.CreateDirectory(dir);
                    }
                    PngFile.Write(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ScreenshotError = $"could not write the screenshot {path}: {IoCause.Of(e)}.";
                }
                if (ScreenshotError is { } error)
                {
                    // The run's last frame reports its own failure as the run's error line; F12's goes to the log.
                    if (options.LastFrameScreenshot is { } last && Path.GetFullPath(last) == path)
                    {
                        engine.Log.Info(error);
                    }
                    else
                    {
                        engine.Log.Warn(error);
                    }
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>A frame's pixels: RGBA8, rows from the top.</summary>
public sealed class FramePixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
