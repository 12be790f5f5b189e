/*
 * Builds the developer tool's command tree, parses the arguments against it and runs the command
 * they name. Run starts from the game's own root command, adds the result of each builder, then
 * parses and invokes. A builder only declares options and sets an action; the action reads its
 * values from the parse result when it is invoked. Option objects are the keys to those values, so
 * the object that is added to a command must be the one its action reads. The parsers at the end
 * report bad input through AddError and still return a value of the right type.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using RoverRocket.Desktop;
using RoverRocket.Dev.Balance;
using RoverRocket.Dev.Bench;
using RoverRocket.Dev.Layout;
using RoverRocket.Dev.Soak;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev;

/// <summary>
/// The developer tool's command line: the game's own (its play options, with the test hooks, and the save commands)
/// plus one command per developer task, each made by a builder of its own. Bad input is one clear line and exit code 2,
/// as in the game.
/// </summary>
public static class DevCommandLine
{
    /// <summary>
    /// The lambda's writer, output, is what the commands print to, not stdout itself, so a new
    /// builder should be handed output as well.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => CommandLine.Guarded(stdout, stderr, output =>
    {
        // One PlayOptions serves the root and the builders that take it: values are looked up by
        // option object, so a second instance would not see what was typed for the first.
        var play = new PlayOptions();
        var root = CommandLine.Game(play, output, stderr, TestStall.FromEnvironment(output));
        root.Description = "roverrocket-dev: RoverRocket's developer commands, and the game itself with its test hooks (run from a checkout).";
        root.Add(Demo(play, output, stderr));
        root.Add(Bench(play, output, stderr));
        root.Add(Soak(play, output, stderr));
        root.Add(Balance(play, output, stderr));
        root.Add(Icon(stderr));
        root.Add(LayoutCheck(output, stderr));
        root.Add(Audio(output, stderr));
        // Parsing comes after the last Add, since a command missing from the tree at this point
        // would be read as an unknown argument.
        var parsed = root.Parse(args);
        // Guarded gets the parse result along with the exit code.
        return (CommandLine.Invoke(parsed, output, stderr), parsed);
    });

    /// <summary><c>demo</c>: the 3D drawing demo in a window.</summary>
    private static Command Demo(PlayOptions play, TextWriter stdout, TextWriter stderr)
    {
        var demo = new Command("demo", "Show the 3D drawing demo in a window: every primitive, a guide line, particles and a sky")
        {
            play.Frames, play.Window, play.Fps, play.Screenshot,
        };
        // The settings are made inside the action, so they hold the values of this parse. A null
        // folder becomes an empty string, which stands for no data folder.
        demo.SetAction(r => DevSessions.RunDemo(new SessionSettings
        {
            // The demo keeps nothing but F12's screenshots, which go nowhere without a data folder.
            DataFolder = CommandLine.FolderOrDefault(r.GetValue(play.DataDir), TextWriter.Null) ?? "",
            Frames = r.GetValue(play.Frames),
            Window = r.GetValue(play.Window),
            Fps = r.GetValue(play.Fps),
            ScreenshotFile = r.GetValue(play.Screenshot),
        }, stdout, stderr));
        return demo;
    }

    /// <summary><c>bench draw|run|base</c>: drawing and game speed in a window.</summary>
    private static Command Bench(PlayOptions play, TextWriter stdout, TextWriter stderr)
    {
        var bench = new Command("bench", "Measure drawing and game speed in a window");
        var benchDraw = new Command("draw", "Draw N lit meshes through the renderer and through a bare loop; print both frame times and their ratio");
        // Whole gives null for a value it does not accept, and the 0 only fills the int then. The
        // upper bound fits an int, so the cast loses nothing; keep that true when raising a limit
        // here or in the options below.
        var count = new Option<int>("--count") { Description = "Meshes to draw", HelpName = "N", DefaultValueFactory = _ => 600, CustomParser = r => (int)(CommandLine.Whole(r, "--count", 1, 100_000) ?? 0) };
        // Separate from the --frames that run and base share further down: this one belongs to
        // draw alone and defaults to 300, not 600.
        var drawFrames = new Option<int>("--frames") { Description = "Measured frames per loop", HelpName = "N", DefaultValueFactory = _ => 300, CustomParser = r => (int)(CommandLine.Whole(r, "--frames", 10, 1_000_000) ?? 0) };
        // The flag is negative while RunDrawBench takes a positive one, so the action inverts it:
        // without the flag instancing is true, with it false.
        var noInstancing = new Option<bool>("--no-instancing") { Description = "Draw every mesh on its own in the renderer too" };
        benchDraw.Add(count);
        benchDraw.Add(noInstancing);
        benchDraw.Add(drawFrames);
        bench.Add(benchDraw);
        var benchRun = new Command("run", "Play the rocket run with a field of N meteors while the rocket drills, uncapped; print frames per second");
        var meteors = new Option<int>("--meteors") { Description = "Meteors in the field", HelpName = "N", DefaultValueFactory = _ => 200, CustomParser = r => (int)(CommandLine.Whole(r, "--meteors", 1, 10_000) ?? 0) };
        // This option, --window and --graphics are single objects added to both run and base, so a
        // new default or range changes both commands.
        var frames = new Option<int>("--frames") { Description = "Measured frames", HelpName = "N", DefaultValueFactory = _ => 600, CustomParser = r => (int)(CommandLine.Whole(r, "--frames", 10, 1_000_000) ?? 0) };
        // WindowSize is a value type here, so a null from ParseWindowSize has to be filled with
        // its default; the soak's --window keeps the null instead, because there it has a meaning.
        var window = new Option<WindowSize>("--window") { Description = "Window size in pixels (default 576x1024)", HelpName = "WxH", DefaultValueFactory = _ => new WindowSize(576, 1024), CustomParser = r => CommandLine.ParseWindowSize(r) ?? default };
        var graphics = new Option<GraphicsLevel>("--graphics")
        {
            Description = "Graphics level: auto (picked from the renderer and the first seconds, as the game does), low, medium or high",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => GraphicsLevel.Auto,
            CustomParser = ParseGraphics,
        };
        benchRun.Add(meteors);
        benchRun.Add(window);
        benchRun.Add(frames);
        benchRun.Add(graphics);
        benchRun.Add(play.Screenshot);
        bench.Add(benchRun);
        // Base takes no --meteors: its scene is fixed, and only the window, length, graphics level
        // and screenshot vary.
        var benchBase = new Command("base", "Play the base with three burst asteroids and a full truck, uncapped; print frames per second")
        {
            window, frames, graphics, play.Screenshot,
        };
        bench.Add(benchBase);
        benchDraw.SetAction(r => DevSessions.RunDrawBench(r.GetValue(count), r.GetValue(drawFrames), !r.GetValue(noInstancing), stdout, stderr));
        benchRun.SetAction(r => RunBench.Run(r.GetValue(meteors), r.GetValue(window), r.GetValue(frames), stdout, stderr, r.GetValue(graphics), r.GetValue(play.Screenshot)));
        benchBase.SetAction(r => BaseBench.Run(r.GetValue(window), r.GetValue(frames), stdout, stderr, r.GetValue(graphics), r.GetValue(play.Screenshot)));
        return bench;
    }

    /// <summary><c>soak</c>: many seeds of the automatic player with mischief, in parallel processes, and a verdict.</summary>
    private static Command Soak(PlayOptions play, TextWriter stdout, TextWriter stderr)
    {
        var soak = new Command("soak", "Play many seeds of the automatic player with mischief, headless, in parallel processes; print start/end/peak figures per seed and a verdict");
        var seeds = new Option<int>("--seeds") { Description = "Seeds to play, one process each", HelpName = "N", DefaultValueFactory = _ => 12, CustomParser = r => (int)(CommandLine.Whole(r, "--seeds", 1, 10_000) ?? 0) };
        var minutes = new Option<int>("--minutes") { Description = "Minutes of game time per seed (60 frames a second)", HelpName = "N", DefaultValueFactory = _ => 30, CustomParser = r => (int)(CommandLine.Whole(r, "--minutes", 1, 100_000) ?? 0) };
        // Each call makes new option objects, so the soak and the balance own separate sets with
        // the same names and rules.
        var (firstSeed, jobs, childSeed) = SeedOptions();
        soak.Add(seeds);
        soak.Add(minutes);
        soak.Add(firstSeed);
        soak.Add(jobs);
        soak.Add(childSeed);
        // There is no default on purpose: null means the option was not given, and the action
        // picks the kind of soak by that.
        var window = new Option<WindowSize?>("--window") { Description = "Play one seed in a window of this size instead, for --minutes of wall time, printing its resident memory every minute", HelpName = "WxH", CustomParser = CommandLine.ParseWindowSize };
        // Nullable, so that an explicit 0 (judge memory from the start) stays distinct from null,
        // for which WindowSoak gets no figure and the default applies.
        var warmUp = new Option<int?>("--warm-up") { Description = "With --window: minutes before memory is judged (default 20, or a third of a shorter run)", HelpName = "N", CustomParser = r => (int?)CommandLine.Whole(r, "--warm-up", 0, 100_000) };
        soak.Add(window);
        soak.Add(warmUp);
        // The window is tested first, so with --window the values of --seeds, --jobs and
        // --child-seed are not read, and one seed, the --first-seed, is played. Without it,
        // ChildOrAll chooses between one seed in this process and the whole set. For example,
        // "soak --seeds 4 --jobs 2" reaches SoakCommand.Run with 4 seeds, 2 at once.
        soak.SetAction(r => r.GetValue(window) is { } size
            ? WindowSoak.Run(size, r.GetValue(minutes), r.GetValue(warmUp), r.GetValue(firstSeed), r.GetValue(play.DataDir), stdout, stderr)
            : ChildOrAll(r, play, childSeed, stderr,
                (one, folder) => SoakCommand.RunSeed(one, r.GetValue(minutes), folder, stdout, stderr),
                () => SoakCommand.Run(r.GetValue(seeds), r.GetValue(minutes), r.GetValue(firstSeed), Jobs(r, jobs, seeds), r.GetValue(play.DataDir), stdout, stderr)));
        return soak;
    }

    /// <summary><c>balance</c>: many seeds of the automatic player, in parallel processes, and the chart of their progress.</summary>
    private static Command Balance(PlayOptions play, TextWriter stdout, TextWriter stderr)
    {
        var balance = new Command("balance", "Play many seeds of the automatic player, headless, in parallel processes; print the levels cleared and gems held per seed and draw them against game time");
        var seeds = new Option<int>("--seeds") { Description = "Seeds to play, one process each", HelpName = "N", DefaultValueFactory = _ => 16, CustomParser = r => (int)(CommandLine.Whole(r, "--seeds", 1, 10_000) ?? 0) };
        var minutes = new Option<int>("--minutes") { Description = "Minutes of game time per seed (60 frames a second)", HelpName = "M", DefaultValueFactory = _ => 60, CustomParser = r => (int)(CommandLine.Whole(r, "--minutes", 1, 100_000) ?? 0) };
        // The name output is taken by this option here, so the method's writer is called stdout,
        // though Run passes its own output writer in.
        var output = new Option<string>("--out") { Description = "PNG file of the chart", HelpName = "FILE.png", DefaultValueFactory = _ => "balance.png", CustomParser = PngFile };
        var (firstSeed, jobs, childSeed) = SeedOptions();
        balance.Add(seeds);
        balance.Add(minutes);
        balance.Add(output);
        balance.Add(firstSeed);
        balance.Add(jobs);
        balance.Add(childSeed);
        // A child run is not given the --out path: only the branch that plays the whole set
        // receives it, so children do not compete for one chart file.
        balance.SetAction(r => ChildOrAll(r, play, childSeed, stderr,
            (one, folder) => BalanceCommand.RunSeed(one, r.GetValue(minutes), folder, stdout, stderr),
            () => BalanceCommand.Run(r.GetValue(seeds), r.GetValue(minutes), r.GetValue(firstSeed), Jobs(r, jobs, seeds), r.GetValue(output)!, stdout, stderr)));
        return balance;
    }

    /// <summary>The seed options the soak and the balance share: the first seed, the seeds at once, and one seed in this process.</summary>
    private static (Option<ulong> FirstSeed, Option<int?> Jobs, Option<ulong?> ChildSeed) SeedOptions() =>
    (
        new Option<ulong>("--first-seed") { Description = "The first seed; the others follow it", HelpName = "N", DefaultValueFactory = _ => 1, CustomParser = CommandLine.Seed },
        new Option<int?>("--jobs") { Description = "Seeds played at once (default: one per core, at most the seeds)", HelpName = "N", CustomParser = r => (int?)CommandLine.Whole(r, "--jobs", 1, 1024) },
        // One seed in this process: what the soak and the balance start their children with.
        new Option<ulong?>("--child-seed") { Hidden = true, CustomParser = r => CommandLine.Seed(r) }
    );

    /// <summary>
    /// One seed in this process when <paramref name="childSeed"/> is given (a child the command started, in its own data
    /// folder), else every seed in child processes.
    /// </summary>
    private static int ChildOrAll(ParseResult r, PlayOptions play, Option<ulong?> childSeed, TextWriter stderr, Func<ulong, string, int> child, Func<int> all)
    {
        // The test is for null, not zero, so a seed of 0 would still count as given.
        if (r.GetValue(childSeed) is not { } one)
        {
            return all();
        }
        // A child without a folder is refused rather than given a default one, since children
        // running side by side would then share the same data.
        return r.GetValue(play.DataDir) is { } folder ? child(one, folder) : CommandLine.Usage(stderr, "--child-seed needs --data-dir, the seed's own folder.");
    }

    /// <summary>Seeds played at once: as asked, else one per core, at most the seeds.</summary>
    private static int Jobs(ParseResult r, Option<int?> jobs, Option<int> seeds) => r.GetValue(jobs) ?? Math.Min(r.GetValue(seeds), Environment.ProcessorCount);

    /// <summary><c>icon</c>: the game's icon, drawn in code, as a PNG or as a Windows icon file.</summary>
    private static Command Icon(TextWriter stderr)
    {
        var icon = new Command("icon", "Write the game's icon, drawn in code, as a PNG or as a Windows icon file of every size (for the release builds)");
        var file = new Argument<string>("FILE.png|FILE.ico") { Description = "Where to write it", CustomParser = IconFileName };
        // Read only when a PNG is written; for an .ico file the value is parsed and checked but
        // has no effect.
        var size = new Option<int>("--size") { Description = "Width and height in pixels of a PNG", HelpName = "N", DefaultValueFactory = _ => 256, CustomParser = r => (int)(CommandLine.Whole(r, "--size", 16, 4096) ?? 0) };
        icon.Add(file);
        icon.Add(size);
        icon.SetAction(r =>
        {
            // The argument is required and IconFileName returns a string on every path, hence the
            // null-forgiving mark.
            var path = r.GetValue(file)!;
            try
            {
                // The ending is compared without regard to case, as in IconFileName, so
                // "rover.ICO" comes here too. Whatever else passed that check ends in .png and
                // takes the other branch.
                if (path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase))
                {
                    WindowIcon.ExportIco(path, GameIcon.Rgba);
                }
                else
                {
                    WindowIcon.Export(path, GameIcon.Rgba, r.GetValue(size));
                }
                return CommandLine.ExitOk;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The full path shows where a relative name ended up. Only I/O and access errors
                // are turned into this line; other exceptions leave the action.
                stderr.WriteLine($"roverrocket: could not write the icon {Printable.Of(Path.GetFullPath(path))}: {Printable.Of(IoCause.Of(e))}.");
                return CommandLine.ExitFailure;
            }
        });
        return icon;
    }

    /// <summary><c>layout-check</c>: every layout state at every window size, checked and screenshot.</summary>
    private static Command LayoutCheck(TextWriter stdout, TextWriter stderr)
    {
        var layoutCheck = new Command("layout-check", "Play the game into each layout state at each window size; check and screenshot every one; end with \"layout: PASS\" or \"layout: FAIL\"");
        // The array lets one option collect repeats: "--window 576x1024 --window 1280x720" reaches
        // the parser as two tokens.
        var sizes = new Option<WindowSize[]>("--window") { Description = "A window size to check; give it again for more (default: seven sizes from 576x1024 to 2560x1080)", HelpName = "WxH", CustomParser = ParseWindowSizes };
        var output = new Option<string>("--out") { Description = "Folder of the screenshots and the contact sheet", HelpName = "DIR", DefaultValueFactory = _ => "layout-check" };
        layoutCheck.Add(sizes);
        layoutCheck.Add(output);
        // With no --window the null becomes an empty array, and LayoutCheck.Run is left to use its
        // default sizes. The Layout prefix is needed because the plain name would mean this
        // method.
        layoutCheck.SetAction(r => Layout.LayoutCheck.Run(r.GetValue(sizes) ?? [], r.GetValue(output)!, stdout, stderr));
        return layoutCheck;
    }

    /// <summary><c>audio export</c>: every synthesised sound as a WAV file.</summary>
    private static Command Audio(TextWriter stdout, TextWriter stderr)
    {
        // The parent command has no action of its own; the work hangs on export.
        var audio = new Command("audio", "The game's synthesised sounds");
        var export = new Command("export", "Write every sound clip and both music loops as 16-bit WAV files, and list them with their lengths and peaks");
        var folder = new Argument<string>("DIR") { Description = "Folder to write them into (made if missing)" };
        export.Add(folder);
        audio.Add(export);
        export.SetAction(r => AudioExport.Run(r.GetValue(folder)!, stdout, stderr));
        return audio;
    }

    private static GraphicsLevel ParseGraphics(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The fallback of -1 marks a word that is not a level, so it can be told apart from a
        // valid "auto".
        var level = GraphicsLevels.Parse(text, (GraphicsLevel)(-1));
        if (level < 0)
        {
            r.AddError($"--graphics expects auto, low, medium or high, not '{text}'.");
            // Only a filler: the error just added has already failed the parse.
            return GraphicsLevel.Auto;
        }
        return level;
    }

    private static string PngFile(ArgumentResult r)
    {
        if (CommandLine.Token(r, "--out") is not { } text)
        {
            return "";
        }
        // The name must be longer than the ending alone: "a.png" has 5 characters and passes,
        // while ".png" and "charts/.png" have a file name of 4 and are refused.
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
        // An empty stem is refused, so ".png" or "icons/.ico" fails although its ending is right.
        if (name.Length == 0 || !(text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || text.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)))
        {
            r.AddError($"icon expects a file name ending in .png or .ico, such as roverrocket.png, not '{Printable.Word(text)}'.");
        }
        return text;
    }

    private static WindowSize[] ParseWindowSizes(ArgumentResult r)
    {
        var sizes = new List<WindowSize>();
        foreach (var token in r.Tokens)
        {
            // A bad size adds its error and the loop goes on, so several bad sizes are each
            // reported. Good ones keep the order they were given in, repeats included.
            if (CommandLine.TryWindowSize(token.Value) is { } size)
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
}
