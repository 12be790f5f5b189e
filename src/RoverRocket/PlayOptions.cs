using System.CommandLine;

namespace RoverRocket;

/// <summary>
/// The options of a play session, made once per command line: the game's root command takes them all, and the developer
/// tool's commands share some of them (its demo's frames, window and screenshot; every command's data folder).
/// </summary>
public sealed class PlayOptions
{
    public Option<string?> DataDir { get; } = new("--data-dir") { Description = "Folder of the save, the log and screenshots", HelpName = "DIR", Recursive = true, CustomParser = r => CommandLine.PathName(r, "--data-dir", "a folder") };

    public Option<bool> Headless { get; } = new("--headless") { Description = "Run the game loop without a window (fixed 1/60 s frames)" };

    public Option<long?> Frames { get; } = new("--frames") { Description = "Run N frames, then exit cleanly", HelpName = "N", CustomParser = r => CommandLine.Whole(r, "--frames", 0, long.MaxValue) };

    public Option<ulong> Seed { get; } = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N", DefaultValueFactory = _ => 1, CustomParser = CommandLine.Seed };

    public Option<int?> Scene { get; } = new("--scene") { Description = "Start at this scene's build index (0 boot, 1 base, 2 rocket run)", HelpName = "N", CustomParser = r => (int?)CommandLine.Whole(r, "--scene", 0, int.MaxValue) };

    public Option<string?> Dump { get; } = new("--dump") { Description = "At exit, write the scene tree as JSON to FILE", HelpName = "FILE", CustomParser = r => CommandLine.PathName(r, "--dump", "a file") };

    public Option<WindowSize?> Window { get; } = new("--window") { Description = "Window size in pixels (default 576x1024)", HelpName = "WxH", CustomParser = CommandLine.ParseWindowSize };

    public Option<int?> Fps { get; } = new("--fps") { Description = "Cap the frame rate at N per second (default 60; 0 uncapped)", HelpName = "N", CustomParser = r => (int?)CommandLine.Whole(r, "--fps", 0, 1000) };

    public Option<string?> Screenshot { get; } = new("--screenshot") { Description = "Save the last frame drawn as a PNG to FILE", HelpName = "FILE", CustomParser = r => CommandLine.PathName(r, "--screenshot", "a file") };

    public Option<string?> Input { get; } = new("--input") { Description = "Replay an input script (one event a line: FRAME KIND ARGS) instead of the devices", HelpName = "FILE", CustomParser = r => CommandLine.PathName(r, "--input", "a file") };

    public Option<string?> Record { get; } = new("--record") { Description = "Record this run's input to FILE as an input script", HelpName = "FILE", CustomParser = r => CommandLine.PathName(r, "--record", "a file") };

    public Option<bool> Autoplay { get; } = new("--autoplay") { Description = "Let the automatic player play (through the same joystick, taps and drags a player has)" };

    public Option<bool> Mischief { get; } = new("--mischief") { Description = "Mix bursts of random stick pushes, taps, drags and R presses into the automatic player's input (with --autoplay)" };

    /// <summary>Every option, in the order help lists them.</summary>
    public Option[] All => [DataDir, Headless, Frames, Seed, Scene, Dump, Window, Fps, Screenshot, Input, Record, Autoplay, Mischief];

    /// <summary>The data folder given, else the player's default one.</summary>
    public string DataFolderOf(ParseResult r) => r.GetValue(DataDir) ?? RoverRocket.DataFolder.Default();

    /// <summary>
    /// The session these options ask for, watched by <paramref name="watch"/> when one is given, in
    /// <paramref name="dataFolder"/> when given (else the one the options name, else the default).
    /// </summary>
    public SessionSettings Settings(ParseResult r, SessionWatch? watch = null, string? dataFolder = null) => new()
    {
        DataFolder = dataFolder ?? DataFolderOf(r),
        Headless = r.GetValue(Headless),
        Frames = r.GetValue(Frames),
        Seed = r.GetValue(Seed),
        StartScene = r.GetValue(Scene),
        DumpFile = r.GetValue(Dump),
        Window = r.GetValue(Window),
        Fps = r.GetValue(Fps),
        ScreenshotFile = r.GetValue(Screenshot),
        InputFile = r.GetValue(Input),
        RecordFile = r.GetValue(Record),
        Autoplay = r.GetValue(Autoplay),
        Mischief = r.GetValue(Mischief),
        Watch = watch,
    };
}
