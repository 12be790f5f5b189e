using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.Json;
using RoverRocket.Balance;
using RoverRocket.Bench;
using RoverRocket.Platform.Rendering;
using RoverRocket.Desktop;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Game.Scenes;
using RoverRocket.Layout;
using RoverRocket.Platform.Storage;
using RoverRocket.Soak;

namespace RoverRocket;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 160;
    public const int Max = 16384;
}

/// <summary>The command line: options of a play session plus the save subcommands. Bad input is one clear line and exit code 2.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save, the log and screenshots", HelpName = "DIR", Recursive = true, CustomParser = r => PathName(r, "--data-dir", "a folder") };
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window (fixed 1/60 s frames)" };
        var frames = new Option<long?>("--frames") { Description = "Run N frames, then exit cleanly", HelpName = "N", CustomParser = r => Whole(r, "--frames", 0, long.MaxValue) };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N", DefaultValueFactory = _ => 1, CustomParser = Seed };
        var scene = new Option<int?>("--scene") { Description = "Start at this scene's build index (0 boot, 1 base, 2 rocket run)", HelpName = "N", CustomParser = r => (int?)Whole(r, "--scene", 0, int.MaxValue) };
        var dump = new Option<string?>("--dump") { Description = "At exit, write the scene tree as JSON to FILE", HelpName = "FILE", CustomParser = r => PathName(r, "--dump", "a file") };
        var window = new Option<WindowSize?>("--window") { Description = "Window size in pixels (default 576x1024)", HelpName = "WxH", CustomParser = ParseWindowSize };
        var fps = new Option<int?>("--fps") { Description = "Cap the frame rate at N per second (default 60; 0 uncapped)", HelpName = "N", CustomParser = r => (int?)Whole(r, "--fps", 0, 1000) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame drawn as a PNG to FILE", HelpName = "FILE", CustomParser = r => PathName(r, "--screenshot", "a file") };
        var input = new Option<string?>("--input") { Description = "Replay an input script (one event a line: FRAME KIND ARGS) instead of the devices", HelpName = "FILE", CustomParser = r => PathName(r, "--input", "a file") };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the automatic player play (through the same joystick, taps and drags a player has)" };
        var mischief = new Option<bool>("--mischief") { Description = "Mix bursts of random stick pushes, taps, drags and R presses into the automatic player's input (with --autoplay)" };
        var record = new Option<string?>("--record") { Description = "Record this run's input to FILE as an input script", HelpName = "FILE", CustomParser = r => PathName(r, "--record", "a file") };

        var root = new RootCommand("RoverRocket: drive the rover, haul gems, launch rockets through the meteor field.")
        {
            dataDir, headless, frames, seed, scene, dump, window, fps, screenshot, input, record, autoplay, mischief,
        };
        // The version and the commit built from, so a bug report can quote exactly which build it was.
        root.Options.OfType<VersionOption>().Single().Action = new PrintLine(BuildVersion.Line);

        var demo = new Command("demo", "Show the 3D drawing demo in a window: every primitive, a guide line, particles and a sky")
        {
            frames, window, fps, screenshot,
        };
        root.Add(demo);

        var bench = new Command("bench", "Measure drawing and game speed in a window");
        var benchDraw = new Command("draw", "Draw N lit meshes through the renderer and through a bare loop; print both frame times and their ratio");
        var count = new Option<int>("--count") { Description = "Meshes to draw", HelpName = "N", DefaultValueFactory = _ => 600, CustomParser = r => (int)(Whole(r, "--count", 1, 100_000) ?? 0) };
        var benchFrames = new Option<int>("--frames") { Description = "Measured frames per loop", HelpName = "N", DefaultValueFactory = _ => 300, CustomParser = r => (int)(Whole(r, "--frames", 10, 1_000_000) ?? 0) };
        var noInstancing = new Option<bool>("--no-instancing") { Description = "Draw every mesh on its own in the renderer too" };
        benchDraw.Add(count);
        benchDraw.Add(noInstancing);
        benchDraw.Add(benchFrames);
        bench.Add(benchDraw);
        var benchRun = new Command("run", "Play the rocket run with a field of N meteors while the rocket drills, uncapped; print frames per second");
        var meteors = new Option<int>("--meteors") { Description = "Meteors in the field", HelpName = "N", DefaultValueFactory = _ => 200, CustomParser = r => (int)(Whole(r, "--meteors", 1, 10_000) ?? 0) };
        var runFrames = new Option<int>("--frames") { Description = "Measured frames", HelpName = "N", DefaultValueFactory = _ => 600, CustomParser = r => (int)(Whole(r, "--frames", 10, 1_000_000) ?? 0) };
        var benchWindow = new Option<WindowSize>("--window") { Description = "Window size in pixels (default 576x1024)", HelpName = "WxH", DefaultValueFactory = _ => new WindowSize(576, 1024), CustomParser = r => ParseWindowSize(r) ?? default };
        var benchGraphics = new Option<GraphicsLevel>("--graphics")
        {
            Description = "Graphics level: auto (picked from the renderer and the first seconds, as the game does), low, medium or high",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => GraphicsLevel.Auto,
            CustomParser = ParseGraphics,
        };
        benchRun.Add(meteors);
        benchRun.Add(benchWindow);
        benchRun.Add(runFrames);
        benchRun.Add(benchGraphics);
        benchRun.Add(screenshot);
        bench.Add(benchRun);
        var benchBase = new Command("base", "Play the base with three burst asteroids and a full truck, uncapped; print frames per second")
        {
            benchWindow, runFrames, benchGraphics, screenshot,
        };
        bench.Add(benchBase);
        root.Add(bench);

        var soak = new Command("soak", "Play many seeds of the automatic player with mischief, headless, in parallel processes; print start/end/peak figures per seed and a verdict");
        var soakSeeds = new Option<int>("--seeds") { Description = "Seeds to play, one process each", HelpName = "N", DefaultValueFactory = _ => 12, CustomParser = r => (int)(Whole(r, "--seeds", 1, 10_000) ?? 0) };
        var soakMinutes = new Option<int>("--minutes") { Description = "Minutes of game time per seed (60 frames a second)", HelpName = "N", DefaultValueFactory = _ => 30, CustomParser = r => (int)(Whole(r, "--minutes", 1, 100_000) ?? 0) };
        var firstSeed = new Option<ulong>("--first-seed") { Description = "The first seed; the others follow it", HelpName = "N", DefaultValueFactory = _ => 1, CustomParser = Seed };
        var jobs = new Option<int?>("--jobs") { Description = "Seeds played at once (default: one per core, at most the seeds)", HelpName = "N", CustomParser = r => (int?)Whole(r, "--jobs", 1, 1024) };
        // One seed in this process: what the soak starts its children with.
        var childSeed = new Option<ulong?>("--child-seed") { Hidden = true, CustomParser = r => Seed(r) };
        soak.Add(soakSeeds);
        soak.Add(soakMinutes);
        soak.Add(firstSeed);
        soak.Add(jobs);
        soak.Add(childSeed);
        root.Add(soak);

        var balance = new Command("balance", "Play many seeds of the automatic player, headless, in parallel processes; print the levels cleared and gems held per seed and draw them against game time");
        var balanceSeeds = new Option<int>("--seeds") { Description = "Seeds to play, one process each", HelpName = "N", DefaultValueFactory = _ => 16, CustomParser = r => (int)(Whole(r, "--seeds", 1, 10_000) ?? 0) };
        var balanceMinutes = new Option<int>("--minutes") { Description = "Minutes of game time per seed (60 frames a second)", HelpName = "M", DefaultValueFactory = _ => 60, CustomParser = r => (int)(Whole(r, "--minutes", 1, 100_000) ?? 0) };
        var balanceOut = new Option<string>("--out") { Description = "PNG file of the chart", HelpName = "FILE.png", DefaultValueFactory = _ => "balance.png", CustomParser = PngFile };
        balance.Add(balanceSeeds);
        balance.Add(balanceMinutes);
        balance.Add(balanceOut);
        balance.Add(firstSeed);
        balance.Add(jobs);
        balance.Add(childSeed);
        root.Add(balance);

        var icon = new Command("icon", "Write the game's icon, drawn in code, as a PNG or as a Windows icon file of every size (for the release builds)");
        var iconFile = new Argument<string>("FILE.png|FILE.ico") { Description = "Where to write it", CustomParser = IconFileName };
        var iconSize = new Option<int>("--size") { Description = "Width and height in pixels", HelpName = "N", DefaultValueFactory = _ => 256, CustomParser = r => (int)(Whole(r, "--size", 16, 4096) ?? 0) };
        icon.Add(iconFile);
        icon.Add(iconSize);
        root.Add(icon);

        var layoutCheck = new Command("layout-check", "Play the game into each layout state at each window size; check and screenshot every one; end with \"layout: PASS\" or \"layout: FAIL\"");
        var layoutSizes = new Option<WindowSize[]>("--window") { Description = "A window size to check; give it again for more (default: seven sizes from 576x1024 to 2560x1080)", HelpName = "WxH", CustomParser = ParseWindowSizes };
        var layoutOut = new Option<string>("--out") { Description = "Folder of the screenshots and the contact sheet", HelpName = "DIR", DefaultValueFactory = _ => "layout-check" };
        layoutCheck.Add(layoutSizes);
        layoutCheck.Add(layoutOut);
        root.Add(layoutCheck);
        var audio = new Command("audio", "The game's synthesised sounds");
        var audioExport = new Command("export", "Write every sound clip and both music loops as 16-bit WAV files, and list them with their lengths and peaks");
        var audioDir = new Argument<string>("DIR") { Description = "Folder to write them into (made if missing)" };
        audioExport.Add(audioDir);
        audio.Add(audioExport);
        root.Add(audio);

        var save = new Command("save", "Inspect or change the saved progress");
        var show = new Command("show", "Print every saved key and value as one JSON object, keys sorted");
        var set = new Command("set", "Store an integer under a key");
        var keyArg = new Argument<string>("KEY") { Description = "The key" };
        var valueArg = new Argument<int>("VALUE") { Description = "A 32-bit integer", CustomParser = r => (int)(Whole(r, "VALUE", int.MinValue, int.MaxValue) ?? 0) };
        set.Add(keyArg);
        set.Add(valueArg);
        var reset = new Command("reset", "Move the save aside (never deleted) and start fresh");
        save.Add(show);
        save.Add(set);
        save.Add(reset);
        root.Add(save);

        root.SetAction(r =>
        {
            var settings = new SessionSettings
            {
                DataFolder = r.GetValue(dataDir) ?? DataFolder.Default(),
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                Seed = r.GetValue(seed),
                StartScene = r.GetValue(scene),
                DumpFile = r.GetValue(dump),
                Window = r.GetValue(window),
                Fps = r.GetValue(fps),
                ScreenshotFile = r.GetValue(screenshot),
                InputFile = r.GetValue(input),
                RecordFile = r.GetValue(record),
                Autoplay = r.GetValue(autoplay),
                Mischief = r.GetValue(mischief),
            };
            return Check(settings, stderr) ?? GameSession.Run(settings, stdout, stderr);
        });
        demo.SetAction(r => GameSession.RunDemo(new SessionSettings
        {
            DataFolder = r.GetValue(dataDir) ?? DataFolder.Default(),
            Frames = r.GetValue(frames),
            Window = r.GetValue(window),
            Fps = r.GetValue(fps),
            ScreenshotFile = r.GetValue(screenshot),
        }, stdout, stderr));
        benchDraw.SetAction(r => GameSession.RunDrawBench(r.GetValue(count), r.GetValue(benchFrames), !r.GetValue(noInstancing), stdout, stderr));
        soak.SetAction(r =>
        {
            if (r.GetValue(childSeed) is { } one)
            {
                return r.GetValue(dataDir) is { } folder
                    ? SoakCommand.RunSeed(one, r.GetValue(soakMinutes), folder, stdout, stderr)
                    : Usage(stderr, "--child-seed needs --data-dir, the seed's own folder.");
            }
            int seeds = r.GetValue(soakSeeds);
            return SoakCommand.Run(seeds, r.GetValue(soakMinutes), r.GetValue(firstSeed), r.GetValue(jobs) ?? Math.Min(seeds, Environment.ProcessorCount), r.GetValue(dataDir), stdout, stderr);
        });
        balance.SetAction(r =>
        {
            if (r.GetValue(childSeed) is { } one)
            {
                return r.GetValue(dataDir) is { } folder
                    ? BalanceCommand.RunSeed(one, r.GetValue(balanceMinutes), folder, stdout, stderr)
                    : Usage(stderr, "--child-seed needs --data-dir, the seed's own folder.");
            }
            int seeds = r.GetValue(balanceSeeds);
            return BalanceCommand.Run(seeds, r.GetValue(balanceMinutes), r.GetValue(firstSeed), r.GetValue(jobs) ?? Math.Min(seeds, Environment.ProcessorCount), r.GetValue(balanceOut)!, stdout, stderr);
        });
        benchRun.SetAction(r => RunBench.Run(r.GetValue(meteors), r.GetValue(benchWindow), r.GetValue(runFrames), stdout, stderr, r.GetValue(benchGraphics), r.GetValue(screenshot)));
        benchBase.SetAction(r => BaseBench.Run(r.GetValue(benchWindow), r.GetValue(runFrames), stdout, stderr, r.GetValue(benchGraphics), r.GetValue(screenshot)));
        icon.SetAction(r =>
        {
            var file = r.GetValue(iconFile)!;
            bool ico = file.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
            if (ico ? WindowIcon.ExportIco(file) : WindowIcon.Export(file, r.GetValue(iconSize)))
            {
                return ExitOk;
            }
            stderr.WriteLine($"roverrocket: could not write the icon {file}.");
            return ExitFailure;
        });
        layoutCheck.SetAction(r => LayoutCheck.Run(r.GetValue(layoutSizes) ?? [], r.GetValue(layoutOut)!, stdout, stderr));
        show.SetAction(r => ShowSave(r.GetValue(dataDir) ?? DataFolder.Default(), stdout, stderr));
        audioExport.SetAction(r => AudioExport.Run(r.GetValue(audioDir)!, stdout, stderr));
        set.SetAction(r => WithStore(r.GetValue(dataDir), stderr, store =>
        {
            store.SetInt(r.GetValue(keyArg)!, r.GetValue(valueArg));
            return ExitOk;
        }));
        reset.SetAction(r => WithStore(r.GetValue(dataDir), stderr, store =>
        {
            var moved = store.Reset();
            stdout.WriteLine(string.IsNullOrEmpty(moved) ? "Nothing was saved yet; the save is fresh." : $"The old save was moved to {moved}; progress starts fresh.");
            return ExitOk;
        }));

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // An option's own complaint first: a missing value ("--screenshot --frames 1") also leaves a word unmatched,
            // and the missing value is the cause.
            var error = parsed.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) ?? parsed.Errors[0];
            return Usage(stderr, error.Message);
        }
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Options of a play session that do not go together, or a start scene the game lacks: says which on one line and
    /// returns the usage exit code; null when the session can run.
    /// </summary>
    public static int? Check(SessionSettings settings, TextWriter stderr)
    {
        var registry = GameScenes.CreateRegistry();
        int startScene = settings.StartScene ?? GameScenes.Boot;
        if (!registry.Contains(startScene))
        {
            return Usage(stderr, $"--scene {startScene} is not a scene; use one of {string.Join(", ", registry.Indices)}.");
        }
        if (settings.Headless && settings.ScreenshotFile is not null)
        {
            return Usage(stderr, "--screenshot needs the window; drop --headless.");
        }
        if (settings.Autoplay && settings.InputFile is not null)
        {
            return Usage(stderr, "--autoplay and --input both drive the game; pick one.");
        }
        if (settings.Mischief && !settings.Autoplay)
        {
            return Usage(stderr, "--mischief mixes random input into the automatic player's; add --autoplay.");
        }
        return null;
    }

    /// <summary>An option's action that prints one fixed line, such as the version's.</summary>
    private sealed class PrintLine(string line) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(line);
            return ExitOk;
        }
    }

    private static int Usage(TextWriter stderr, string message)
    {
        // The parser's own messages quote what was typed, which may hold control characters.
        stderr.WriteLine($"roverrocket: {Printable.Of(message)} (see --help)");
        return ExitUsage;
    }

    // Reads without the folder's lock and changes no file: a broken save is reported, and only the game moves it aside.
    private static int ShowSave(string folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            stdout.WriteLine(JsonSerializer.Serialize(SqlitePreferences.ReadFile(folder), SaveJson.Default.IReadOnlyDictionaryStringInt32));
            return ExitOk;
        }
        catch (StorageException e)
        {
            stderr.WriteLine($"roverrocket: {e.Message}");
            return ExitFailure;
        }
    }

    // Changes the save under the folder's lock, so never behind a running game's back.
    private static int WithStore(string? folder, TextWriter stderr, Func<SqlitePreferences, int> action)
    {
        try
        {
            using var folderLock = DataFolderLock.Acquire(folder ?? DataFolder.Default());
            using var store = SqlitePreferences.Open(folder ?? DataFolder.Default());
            if (store.Warning is { } warning)
            {
                stderr.WriteLine(Printable.Of(warning));
            }
            return action(store);
        }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine(e.Message);
            return ExitFailure;
        }
        catch (StorageException e)
        {
            stderr.WriteLine($"roverrocket: {Printable.Of(e.Message)}");
            return ExitFailure;
        }
    }

    /// <summary>
    /// The value typed after an option, or null with an error when the word there is itself an option: a missing value
    /// never takes the next option ("--dump --headless"). A negative number is a value, not an option.
    /// </summary>
    private static string? Token(ArgumentResult r, string name, string? hint = null)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (text.Length > 1 && text[0] == '-' && !char.IsAsciiDigit(text[1]) && text[1] != '.')
        {
            r.AddError($"{name} needs a value, but the option '{Printable.Word(text)}' follows it{hint}.");
            return null;
        }
        return text;
    }

    /// <summary>A folder or file name: never empty or only spaces, and never the option that follows a missing one.</summary>
    private static string PathName(ArgumentResult r, string name, string what)
    {
        var text = Token(r, name, " (a name that starts with '-' can be written ./-name)");
        if (text is null)
        {
            return "";
        }
        if (text.Length == 0)
        {
            r.AddError($"{name} needs {what} name; it is empty.");
        }
        else if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{name} needs {what} name, not only spaces ('{Printable.Word(text)}').");
        }
        else if (text.Contains('\0'))
        {
            r.AddError($"{name} cannot name {what} with a NUL character in it ('{Printable.Word(text)}').");
        }
        return text;
    }

    /// <summary>A whole number within bounds, or an error that says what is expected.</summary>
    private static long? Whole(ArgumentResult r, string name, long min, long max)
    {
        if (Token(r, name) is not { } text)
        {
            return null;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            r.AddError(min == 0 ? $"{name} expects a whole number of 0 or more, not '{Printable.Word(text)}'." : $"{name} expects a whole number from {min} to {max}, not '{Printable.Word(text)}'.");
            return null;
        }
        return value;
    }

    private static GraphicsLevel ParseGraphics(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var level = GraphicsLevels.Parse(text, (GraphicsLevel)(-1));
        if (level < 0)
        {
            r.AddError($"--graphics expects auto, low, medium or high, not '{text}'.");
            return GraphicsLevel.Auto;
        }
        return level;
    }

    private static string PngFile(ArgumentResult r)
    {
        if (Token(r, "--out") is not { } text)
        {
            return "";
        }
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(text).Length <= ".png".Length)
        {
            r.AddError($"--out expects a file name ending in .png, such as balance.png, not '{Printable.Word(text)}'.");
        }
        return text;
    }

    private static string IconFileName(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string name = Path.GetFileNameWithoutExtension(text);
        if (name.Length == 0 || !(text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || text.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)))
        {
            r.AddError($"icon expects a file name ending in .png or .ico, such as roverrocket.png, not '{Printable.Word(text)}'.");
        }
        return text;
    }

    private static WindowSize? ParseWindowSize(ArgumentResult r)
    {
        if (Token(r, "--window") is not { } text)
        {
            return null;
        }
        if (TryWindowSize(text) is { } size)
        {
            return size;
        }
        r.AddError($"--window expects WIDTHxHEIGHT in pixels from {WindowSize.Min} to {WindowSize.Max}, such as 576x1024, not '{Printable.Word(text)}'.");
        return null;
    }

    private static WindowSize? TryWindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= WindowSize.Min && h >= WindowSize.Min && w <= WindowSize.Max && h <= WindowSize.Max)
        {
            return new WindowSize(w, h);
        }
        return null;
    }

    private static WindowSize[] ParseWindowSizes(ArgumentResult r)
    {
        var sizes = new List<WindowSize>();
        foreach (var token in r.Tokens)
        {
            if (TryWindowSize(token.Value) is { } size)
            {
                sizes.Add(size);
            }
            else
            {
                r.AddError($"--window expects WIDTHxHEIGHT in pixels from {WindowSize.Min} to {WindowSize.Max}, such as 576x1024, not '{Printable.Word(token.Value)}'.");
            }
        }
        return [.. sizes];
    }

    private static ulong Seed(ArgumentResult r)
    {
        if (Token(r, "--seed") is not { } text)
        {
            return 0;
        }
        if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            r.AddError($"--seed expects a whole number of 0 or more, not '{Printable.Word(text)}'.");
        }
        return value;
    }
}
