using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.Json;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = WindowSides.Min;
    public const int Max = WindowSides.Max;
}

/// <summary>The game's command line: options of a play session plus the save subcommands. Bad input is one clear line and exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// 0 means done, 1 that the work was started and failed, 2 that the command line itself was
    /// refused.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>The commands of the developer tool, roverrocket-dev: named here so the game can point to it.</summary>
    public static readonly string[] DeveloperCommands = ["bench", "soak", "balance", "layout-check", "audio", "demo", "icon"];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Guarded(stdout, stderr, output =>
    {
        var parsed = Game(new PlayOptions(), output, stderr).Parse(args);
        // Wherever it stands among the options, a developer command is a word the game does not know.
        if (parsed.Errors.Count > 0 && parsed.UnmatchedTokens.FirstOrDefault(DeveloperCommands.Contains) is { } command)
        {
            stderr.WriteLine($"roverrocket: unknown command '{command}'; it is a developer command of roverrocket-dev, run from a checkout: dotnet run --project src/RoverRocket.Dev -- {command} ...");
            return (ExitUsage, parsed);
        }
        return (Invoke(parsed, output, stderr), parsed);
    });

    /// <summary>
    /// Runs a command line whose standard output is <paramref name="stdout"/> behind a <see cref="GuardedOutput"/>: a
    /// full disk or a closed pipe there crashes nothing. Lost output is said in one line; a play session goes on as
    /// usual, any other command, whose output is what it was run for, then exits 1.
    /// </summary>
    public static int Guarded(TextWriter stdout, TextWriter stderr, Func<TextWriter, (int Exit, ParseResult Parsed)> run)
    {
        var output = new GuardedOutput(stdout);
        var (exit, parsed) = run(output);
        output.Flush();
        if (output.Failure is { } failure)
        {
            // A game's output only says where its data is.
            bool played = parsed.Action is { } action && action == parsed.RootCommandResult.Command.Action;
            stderr.WriteLine($"roverrocket: could not write to the standard output ({Printable.Of(failure)}){(played ? "; the game ran and saved as usual" : "")}.");
            if (!played && exit == ExitOk)
            {
                exit = ExitFailure;
            }
        }
        return exit;
    }

    /// <summary>
    /// The game's command: a play session from <paramref name="play"/>'s options (watched by <paramref name="watch"/>
    /// when one is given), <c>--version</c>, and <c>save show|set|reset</c>. The developer tool adds its commands to it.
    /// </summary>
    public static RootCommand Game(PlayOptions play, TextWriter stdout, TextWriter stderr, SessionWatch? watch = null)
    {
        var root = new RootCommand("RoverRocket: drive the rover, haul gems, launch rockets through the meteor field.");
        foreach (var option in play.All)
        {
            root.Add(option);
        }
        // The version and the commit built from, so a bug report can quote exactly which build it was.
        root.Options.OfType<VersionOption>().Single().Action = new PrintLine(BuildVersion.Line);
        root.SetAction(r => Play(r, play, watch, stdout, stderr));
        root.Add(Save(play.DataDir, stdout, stderr));
        return root;
    }

    /// <summary>The root command's own action: a play session in the data folder the options name, else the default one.</summary>
    private static int Play(ParseResult r, PlayOptions play, SessionWatch? watch, TextWriter stdout, TextWriter stderr)
    {
        if (FolderOrDefault(r.GetValue(play.DataDir), stderr) is not { } folder)
        {
            return ExitFailure;
        }
        var settings = play.Settings(r, watch, folder);
        return Check(settings, stderr) ?? GameSession.Run(settings, stdout, stderr);
    }

    /// <summary><c>save show|set|reset</c>: the saved progress in the folder of <paramref name="dataDir"/>.</summary>
    private static Command Save(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var save = new Command("save", "Inspect or change the saved progress");
        save.Add(SaveShow(dataDir, stdout, stderr));
        save.Add(SaveSet(dataDir, stderr));
        save.Add(SaveReset(dataDir, stdout, stderr));
        return save;
    }

    /// <summary><c>save show</c>: every saved key and value as one JSON object, changing no file.</summary>
    private static Command SaveShow(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var show = new Command("show", "Print every saved key and value as one JSON object, keys sorted");
        show.SetAction(r => ShowSave(r.GetValue(dataDir), stdout, stderr));
        return show;
    }

    /// <summary><c>save set KEY VALUE</c>: one 32-bit integer stored under the folder's lock.</summary>
    private static Command SaveSet(Option<string?> dataDir, TextWriter stderr)
    {
        var set = new Command("set", "Store an integer under a key");
        var keyArg = new Argument<string>("KEY") { Description = "The key" };
        var valueArg = new Argument<int>("VALUE") { Description = "A 32-bit integer", CustomParser = r => (int)(Whole(r, "VALUE", int.MinValue, int.MaxValue) ?? 0) };
        set.Add(keyArg);
        set.Add(valueArg);
        set.SetAction(r => WithStore(r.GetValue(dataDir), "save set", stderr, store =>
        {
            store.SetInt(r.GetValue(keyArg)!, r.GetValue(valueArg));
            return ExitOk;
        }));
        return set;
    }

    /// <summary><c>save reset</c>: the save moved aside (never deleted) under the folder's lock.</summary>
    private static Command SaveReset(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var reset = new Command("reset", "Move the save aside (never deleted) and start fresh");
        reset.SetAction(r => WithStore(r.GetValue(dataDir), "save reset", stderr, store =>
        {
            var moved = store.Reset();
            stdout.WriteLine(string.IsNullOrEmpty(moved) ? "Nothing was saved yet; the save is fresh." : $"The old save was moved to {moved}; progress starts fresh.");
            return ExitOk;
        }));
        return reset;
    }

    /// <summary>Runs what the parsed command line asks: a bad word is one line and exit code 2.</summary>
    public static int Invoke(ParseResult parsed, TextWriter stdout, TextWriter stderr)
    {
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
        // Built only to ask which scene indices exist; no scene is loaded. The message below lists
        // them from here, so it follows the registry.
        var registry = GameScenes.CreateRegistry();
        int startScene = settings.StartScene ?? GameScenes.Boot;
        if (!registry.Contains(startScene))
        {
            return Usage(stderr, $"--scene {startScene} is not a scene; use one of {string.Join(", ", registry.Indices)}.");
        }
        // The rules are tried in order and the first broken one is reported: "--headless
        // --screenshot a.png --mischief" complains about the screenshot only.
        if (settings.Headless && settings.ScreenshotFile is not null)
        {
            return Usage(stderr, "--screenshot needs the window; drop --headless.");
        }
        if (settings.Autoplay && settings.InputFile is not null)
        {
            return Usage(stderr, "--autoplay and --input both drive the game; pick one.");
        }
        // Together with the rule above this keeps --mischief from ever joining --input: with
        // --autoplay the earlier rule refuses the pair, without it this one does.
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

    internal static int Usage(TextWriter stderr, string message)
    {
        // The parser's own messages quote what was typed, which may hold control characters.
        stderr.WriteLine($"roverrocket: {Printable.Of(message)} (see --help)");
        return ExitUsage;
    }

    /// <summary>
    /// The folder --data-dir names, else the default one; null, said on one line to <paramref name="stderr"/>, when there
    /// is no default (no home folder known).
    /// </summary>
    public static string? FolderOrDefault(string? given, TextWriter stderr)
    {
        if (given is not null)
        {
            return given;
        }
        try
        {
            return DataFolder.Default();
        }
        catch (StorageException e)
        {
            stderr.WriteLine($"roverrocket: {Printable.Of(e.Message)}");
            return null;
        }
    }

    // Reads without the folder's lock and changes no file: a broken save is reported, and only the game moves it aside.
    private static int ShowSave(string? folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var values = SqlitePreferences.ReadFile(folder ?? DataFolder.Default(), out var notice);
            if (notice is not null)
            {
                stderr.WriteLine($"roverrocket: {Printable.Of(notice)}");
            }
            stdout.WriteLine(JsonSerializer.Serialize(values, SaveJson.Default.IReadOnlyDictionaryStringInt32));
            return ExitOk;
        }
        catch (StorageException e)
        {
            stderr.WriteLine($"roverrocket: {Printable.Of(e.Message)}");
            return ExitFailure;
        }
    }

    // Changes the save under the folder's lock, so never behind a running game's back.
    private static int WithStore(string? folder, string command, TextWriter stderr, Func<SqlitePreferences, int> action)
    {
        try
        {
            folder ??= DataFolder.Default();
            using var folderLock = DataFolderLock.Acquire(folder, command);
            using var store = SqlitePreferences.Open(folder);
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
    internal static string? Token(ArgumentResult r, string name, string? hint = null)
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
    internal static string PathName(ArgumentResult r, string name, string what)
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
    internal static long? Whole(ArgumentResult r, string name, long min, long max)
    {
        if (Token(r, name) is not { } text)
        {
            return null;
        }
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            // A real upper bound is part of what is expected; the top of the number type is no bound a player sets.
            bool unbounded = max == long.MaxValue || (max == int.MaxValue && min >= 0);
            r.AddError(unbounded ? $"{name} expects a whole number of {min} or more, not '{Printable.Word(text)}'." : $"{name} expects a whole number from {min} to {max}, not '{Printable.Word(text)}'.");
            return null;
        }
        return value;
    }

    internal static WindowSize? ParseWindowSize(ArgumentResult r)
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

    internal static WindowSize? TryWindowSize(string text)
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

    internal static ulong Seed(ArgumentResult r)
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
