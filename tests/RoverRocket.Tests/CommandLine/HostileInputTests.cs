/*
 * Starts the built game as a child process over a table of awkward command lines and checks its
 * exit code, its messages and the files it leaves. The two theories pass a row's name to Check,
 * which lets the row arrange its files in a temporary folder, runs the child there, compares exit
 * code and standard error, and gives each listed condition to CheckAfter. The helpers further down
 * build those arrangements: saves, half-written journals, odd file types and games that are
 * already running. Games started by an arrangement are held in the static Running, keyed by
 * folder, and Check stops them in its finally block before Dispose deletes the folder. The order
 * matters: the snapshot in the arranged field is taken after the arrangement and before the child
 * starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RoverRocket.Platform.Storage;
using RoverRocket.Tests.Support;
using Xunit.Abstractions;

namespace RoverRocket.Tests.CommandLine;

/// <summary>
/// The built game, started as a player or a script would start it, over hostile paths, files and saved values: each row
/// is a command, the exit code, a line the game must print (one line and no stack trace when it refuses) and what the
/// files must look like after. The child runs in a folder of its own, so relative names land there. The rows use Linux's
/// own files (<c>/dev/zero</c>, <c>/proc</c>), links and permissions; elsewhere the table does not run.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class HostileInputTests(ITestOutputHelper output) : IDisposable
{
    // Longest a row may take: the value rows play 600 to 6,000 headless frames. A hang fails the row instead of the run.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Made at once under a unique name. It is also the key under which Running holds this row's
    /// games, so stopping them leaves the games of other folders alone.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("rr-hostile-").FullName;

    public void Dispose()
    {
        // Removing an entry needs write permission on the folder that holds it, so the owner's
        // rights are restored before the recursive delete.
        foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories))
        {
            // Rows leave read-only folders behind.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// One hostile case. <see cref="After"/> lists checks: <c>PATH</c> exists, <c>!PATH</c> does not, <c>=KEY VALUE</c>
    /// and <c>~KEY MIN MAX</c> read the save in <c>data</c>, <c>log clean</c> finds no ERROR line in the game's log,
    /// <c>torn kept</c> finds the arranged torn line of <c>events.jsonl</c> on a line of its own and every later line
    /// whole JSON, <c>device PATH</c> finds PATH still a device, <c>out TEXT</c> finds TEXT on the standard output,
    /// <c>data unchanged</c> finds every file under <c>data</c> as the arrangement left it and no file added.
    /// <see cref="Environment"/> sets (or, with an empty value, removes) variables of the child's environment.
    /// </summary>
    public sealed record Row(string[] Args, int Exit, string Line, string[] After, Action<string>? Arrange = null, bool NeedsPermissions = false, Dictionary<string, string>? Environment = null);

    // Declared before the tables, which read it as they are built.
    private static readonly Dictionary<string, string> DeadDisplay = new() { ["DISPLAY"] = ":99999" };

    /// <summary>
    /// Stops inside a string value, with no closing quote, brace or line break. An event appended
    /// straight after it would join this line, so the game has to begin a new line first.
    /// </summary>
    private const string Torn = "{\"time\":\"2025-01-01T00:00:00.0000000Z\",\"sdk\":\"analyt";

    private static readonly Dictionary<string, Row> Rows = new(StringComparer.Ordinal)
    {
        // ---- empty and blank names: exit 2, nothing made ----
        ["empty --data-dir"] = new(["--headless", "--frames", "1", "--data-dir", ""], 2, "--data-dir needs a folder name; it is empty", ["!xdg"]),
        ["blank --data-dir"] = new(["--headless", "--frames", "1", "--data-dir", "   "], 2, "--data-dir needs a folder name, not only spaces", ["!   ", "!xdg"]),
        ["save show, empty --data-dir"] = new(["save", "show", "--data-dir", ""], 2, "--data-dir needs a folder name", ["!xdg"]),
        ["save set, blank --data-dir"] = new(["save", "set", "k", "1", "--data-dir", " "], 2, "--data-dir needs a folder name", ["! ", "!xdg"]),
        ["save reset, empty --data-dir"] = new(["save", "reset", "--data-dir", ""], 2, "--data-dir needs a folder name", ["!xdg"]),
        ["empty --dump"] = new(["--headless", "--frames", "1", "--dump", "", "--data-dir", "data"], 2, "--dump needs a file name; it is empty", ["!data"]),
        ["blank --dump"] = new(["--headless", "--frames", "1", "--dump", "  ", "--data-dir", "data"], 2, "--dump needs a file name, not only spaces", ["!data", "!  "]),
        ["empty --record"] = new(["--headless", "--frames", "1", "--record", "", "--data-dir", "data"], 2, "--record needs a file name", ["!data"]),
        ["empty --input"] = new(["--headless", "--frames", "1", "--input", "", "--data-dir", "data"], 2, "--input needs a file name", ["!data"]),
        ["blank --input (a tab)"] = new(["--headless", "--frames", "1", "--input", "\t", "--data-dir", "data"], 2, "--input needs a file name, not only spaces ('\\x09')", ["!data"]),
        ["empty --screenshot"] = new(["--frames", "1", "--screenshot", "", "--data-dir", "data"], 2, "--screenshot needs a file name", ["!data"]),

        // ---- a missing value never takes the next option ----
        ["--dump --headless"] = new(["--dump", "--headless", "--frames", "1", "--data-dir", "data"], 2, "--dump needs a value, but the option '--headless' follows it", ["!--headless", "!data"]),
        ["--record --autoplay"] = new(["--headless", "--record", "--autoplay", "--frames", "1", "--data-dir", "data"], 2, "--record needs a value, but the option '--autoplay' follows it", ["!--autoplay", "!data"]),
        ["--input --headless"] = new(["--input", "--headless", "--frames", "1", "--data-dir", "data"], 2, "--input needs a value", ["!data"]),
        ["--screenshot --frames"] = new(["--screenshot", "--frames", "1", "--data-dir", "data"], 2, "--screenshot needs a value", ["!--frames", "!data"]),
        ["--data-dir --headless"] = new(["--data-dir", "--headless", "--frames", "1"], 2, "--data-dir needs a value", ["!--headless", "!xdg"]),
        ["save show --data-dir --help"] = new(["save", "show", "--data-dir", "--help"], 2, "--data-dir needs a value", ["!--help", "!xdg"]),
        ["--frames --headless"] = new(["--frames", "--headless", "--data-dir", "data"], 2, "--frames needs a value", ["!data"]),
        ["--seed --headless"] = new(["--seed", "--headless", "--frames", "1", "--data-dir", "data"], 2, "--seed needs a value", ["!data"]),
        ["--dump last, no value"] = new(["--headless", "--frames", "1", "--data-dir", "data", "--dump"], 2, "'--dump'", ["!data"]),

        // ---- outputs never replace the data folder's own files (exit 2; the save is untouched) ----
        ["--dump onto save.db"] = new(["--headless", "--frames", "1", "--dump", "data/save.db", "--data-dir", "data"], 2, "would replace the game's own", ["=k 7", "!data/save.*.broken"], SavedK),
        ["--dump onto save.db-wal"] = new(["--headless", "--frames", "1", "--dump", "data/save.db-wal", "--data-dir", "data"], 2, "would replace the game's own", ["=k 7"], SavedK),
        ["--dump onto save.db-shm"] = new(["--headless", "--frames", "1", "--dump", "data/save.db-shm", "--data-dir", "data"], 2, "would replace the game's own", ["=k 7"], SavedK),
        ["--record onto save.db-journal"] = new(["--headless", "--frames", "1", "--record", "data/save.db-journal", "--data-dir", "data"], 2, "would replace the game's own", ["!data/save.db-journal", "=k 7"], SavedK),
        ["--dump onto the log"] = new(["--headless", "--frames", "1", "--dump", "data/roverrocket.log", "--data-dir", "data"], 2, "roverrocket.log; choose another file", ["=k 7"], SavedK),
        ["--record onto an old log"] = new(["--headless", "--frames", "1", "--record", "data/roverrocket.log.3", "--data-dir", "data"], 2, "roverrocket.log.3", ["!data/roverrocket.log.3"], SavedK),
        ["--dump onto settings.json"] = new(["--headless", "--frames", "1", "--dump", "data/settings.json", "--data-dir", "data"], 2, "settings.json; choose another file", ["!data/settings.json"], SavedK),
        ["--screenshot onto settings.json"] = new(["--frames", "1", "--screenshot", "data/settings.json", "--data-dir", "data"], 2, "would replace the game's own", ["!data/settings.json"], SavedK),
        ["--dump onto the save by a longer path"] = new(["--headless", "--frames", "1", "--dump", "data/./sub/../save.db", "--data-dir", "data"], 2, "would replace the game's own", ["=k 7", "!data/sub"], SavedK),
        ["--dump through a linked folder"] = new(["--headless", "--frames", "1", "--dump", "link/save.db", "--data-dir", "data"], 2, "would replace the game's own", ["=k 7"], f => { SavedK(f); Directory.CreateSymbolicLink(Path.Combine(f, "link"), "data"); }),
        ["--dump onto a link to the save"] = new(["--headless", "--frames", "1", "--dump", "alias.json", "--data-dir", "data"], 2, "would replace the game's own", ["=k 7"], f => { SavedK(f); File.CreateSymbolicLink(Path.Combine(f, "alias.json"), "data/save.db"); }),

        // ---- outputs that cannot be written: exit 1 before anything is played ----
        ["--dump onto a folder"] = new(["--headless", "--frames", "1", "--dump", "data", "--data-dir", "data"], 1, "that is a folder; name a file in it", ["=k 7"], SavedK),
        ["--record onto a folder"] = new(["--headless", "--frames", "1", "--record", "out", "--data-dir", "data"], 1, "that is a folder", ["!data"], f => Directory.CreateDirectory(Path.Combine(f, "out"))),
        ["--dump under a file"] = new(["--headless", "--frames", "1", "--dump", "file.txt/dump.json", "--data-dir", "data"], 1, "its folder cannot be made", ["!data"], AFile),
        ["--record under a file"] = new(["--headless", "--frames", "1", "--record", "file.txt/sub/rec.txt", "--data-dir", "data"], 1, "its folder cannot be made", ["!data"], AFile),
        ["--screenshot under a file"] = new(["--frames", "1", "--screenshot", "file.txt/shot.png", "--data-dir", "data"], 1, "its folder cannot be made", ["!data"], AFile),
        ["--dump where no file can be made"] = new(["--headless", "--frames", "1", "--dump", "/proc/rr-hostile.json", "--data-dir", "data"], 1, "--dump cannot write /proc/rr-hostile.json", ["!data"]),
        ["--dump into a read-only folder"] = new(["--headless", "--frames", "1", "--dump", "ro/dump.json", "--data-dir", "data"], 1, "permission denied", ["!data", "!ro/dump.json"], ReadOnlyFolder, NeedsPermissions: true),
        ["--record into a read-only folder"] = new(["--headless", "--frames", "1", "--record", "ro/rec.txt", "--data-dir", "data"], 1, "permission denied", ["!data"], ReadOnlyFolder, NeedsPermissions: true),
        ["--dump onto a full device"] = new(["--headless", "--frames", "5", "--dump", "/dev/full", "--data-dir", "data"], 1, "No space left on device", ["device /dev/full", "data/save.db"]),
        ["--record onto a full device"] = new(["--headless", "--autoplay", "--frames", "600", "--record", "/dev/full", "--data-dir", "data"], 1, "No space left on device", ["device /dev/full", "data/save.db"]),
        ["--dump and --record, writable (control)"] = new(["--headless", "--frames", "5", "--dump", "out/dump.json", "--record", "out/rec.txt", "--data-dir", "data"], 0, "", ["out/dump.json", "out/rec.txt", "data/save.db"]),

        // ---- input scripts ----
        ["--input /dev/zero"] = new(["--headless", "--frames", "1", "--input", "/dev/zero", "--data-dir", "data"], 2, "/dev/zero: the file is larger than 16 MB", ["!data"]),
        ["--input of 17 MB"] = new(["--headless", "--frames", "1", "--input", "big.txt", "--data-dir", "data"], 2, "big.txt: the file is larger than 16 MB", ["!data"], f => { using var s = File.Create(Path.Combine(f, "big.txt")); s.SetLength(17L << 20); }),
        ["--input of binary bytes"] = new(["--headless", "--frames", "1", "--input", "bin.dat", "--data-dir", "data"], 2, "bin.dat:1: '\\x01\\x1B[2J\\x07", ["!data"], f => File.WriteAllBytes(Path.Combine(f, "bin.dat"), [1, 0x1b, (byte)'[', (byte)'2', (byte)'J', 7, 0, (byte)' ', (byte)'j', (byte)'o', (byte)'y'])),
        ["--input of a folder"] = new(["--headless", "--frames", "1", "--input", "scripts", "--data-dir", "data"], 2, "scripts: this is a folder", ["!data"], f => Directory.CreateDirectory(Path.Combine(f, "scripts"))),
        ["--input of a missing file"] = new(["--headless", "--frames", "1", "--input", "none.txt", "--data-dir", "data"], 2, "none.txt", ["!data"]),
        ["an option of control bytes"] = new(["--bogus\u0007\u001b[2J", "--data-dir", "data"], 2, "'--bogus\\x07\\x1B[2J'", ["!data"]),

        // ---- settings.json: a field that does not read costs only that field; a headless run writes no settings ----
        ["settings.json with fields of the wrong type"] = new(Headless(5), 0, "Fullscreen (not true or false), MusicVolume (not a number) did not read", ["data/settings.json", "!data/settings.json.broken"], Settings("""{"Volume":0.3,"Fullscreen":"yes","MusicVolume":"NaN","ColourBlindShapes":true}""")),
        ["settings.json with a trailing comma"] = new(Headless(5), 0, "", ["data/settings.json"], Settings("""{"Volume":0.3,"ColourBlindShapes":true,}""")),
        ["settings.json broken off"] = new(Headless(5), 0, "is damaged (line 1, byte 43): the 2 settings before it are kept", ["data/settings.json", "!data/settings.json.broken"], Settings("""{"Volume":0.3,"ColourBlindShapes":true,"Fu""")),
        ["settings.json of 1.1 GB"] = new(Headless(5), 0, "is 1.1 GB, over the 1 MB a settings file may hold: playing with the default settings", ["data/settings.json"], f => { Directory.CreateDirectory(Path.Combine(f, "data")); using var big = File.Create(Path.Combine(f, "data", "settings.json")); big.SetLength(1100L << 20); }),
        ["settings.json a link to /dev/zero"] = new(Headless(5), 0, "is a device, not a settings file", ["device data/settings.json"], f => { Directory.CreateDirectory(Path.Combine(f, "data")); File.CreateSymbolicLink(Path.Combine(f, "data", "settings.json"), "/dev/zero"); }),
        ["settings.json window of 30000x30000"] = new(Headless(5), 0, "WindowWidth (30000, outside 160 to 16384), WindowHeight (30000, outside 160 to 16384) did not read", ["data/settings.json"], Settings("""{"Volume":0.3,"WindowWidth":30000,"WindowHeight":30000}""")),
        ["settings.json window of 1x1"] = new(Headless(5), 0, "WindowWidth (1, outside 160 to 16384), WindowHeight (1, outside 160 to 16384) did not read", ["data/settings.json"], Settings("""{"Volume":0.3,"WindowWidth":1,"WindowHeight":1}""")),

        // ---- a bound is said with its value ----
        ["--fps 100000"] = new(["--headless", "--frames", "1", "--fps", "100000", "--data-dir", "data"], 2, "--fps expects a whole number from 0 to 1000, not '100000'", ["!data"]),

        // ---- the events file ----
        ["events.jsonl torn by a kill"] = new(["--headless", "--scene", "1", "--frames", "10", "--data-dir", "data"], 0, "", ["torn kept"], f => { Directory.CreateDirectory(Path.Combine(f, "data")); File.WriteAllText(Path.Combine(f, "data", "events.jsonl"), Torn); }),
        ["events.jsonl unwritable"] = new(["--headless", "--scene", "1", "--frames", "10", "--data-dir", "data"], 0, "Service calls can no longer be written", ["data/events.jsonl", "data/save.db"], f => Directory.CreateDirectory(Path.Combine(f, "data", "events.jsonl"))),

        // ---- values from the save ----
        ["asteroidLvl1 = 10^6"] = new(Autoplay(1, 600), 0, "", ["~asteroidLvl1 999960 1000000", "log clean"], Saved(("asteroidLvl1", 1_000_000))),
        ["asteroidLvl1..3 = int.MaxValue"] = new(Autoplay(1, 600), 0, "", ["~asteroidLvl1 2147483607 2147483647", "~asteroidLvl2 2147483607 2147483647", "log clean"], Saved(("asteroidLvl1", int.MaxValue), ("asteroidLvl2", int.MaxValue), ("asteroidLvl3", int.MaxValue))),
        ["crtTruckLevel = int.MaxValue"] = new(Autoplay(1, 600), 0, "'crtTruckLevel', outside the 0 to 50", ["=crtTruckLevel 2147483647", "log clean"], Saved(("crtTruckLevel", int.MaxValue))),
        ["crtTruckLevel = int.MinValue"] = new(Autoplay(1, 600), 0, "it plays as 0", ["=crtTruckLevel -2147483648", "log clean"], Saved(("crtTruckLevel", int.MinValue))),
        ["crtRocketHealthNumber = int.MaxValue"] = new(Autoplay(2, 1800), 0, "'crtRocketHealthNumber', outside the 0 to 1000", ["=currentLevelNumber 1", "out autoplay: scene Base", "log clean"], Saved(("crtRocketHealthNumber", int.MaxValue))),
        ["crtRocketHealthNumber = -1"] = new(Autoplay(2, 7200), 0, "it plays as 0", ["out autoplay: scene Base", "log clean"], Saved(("crtRocketHealthNumber", -1))),
        ["currentLevelNumber = int.MaxValue, cleared"] = new(Autoplay(2, 1800), 0, "", ["=currentLevelNumber 2147483647", "out autoplay: scene Base", "log clean"], Saved(("currentLevelNumber", int.MaxValue), ("crtRocketHealthNumber", 1000))),
        ["currentLevelNumber = int.MinValue"] = new(Autoplay(1, 120), 0, "'currentLevelNumber', outside the 1 to 2147483647", ["=currentLevelNumber -2147483648", "log clean"], Saved(("currentLevelNumber", int.MinValue))),
        ["pad level = int.MaxValue"] = new(Autoplay(1, 600), 0, "'RocketPad1', outside the 0 to 999", ["log clean"], Saved(("RocketPad1", int.MaxValue))),
        ["gem ledger at int.MaxValue"] = new(Autoplay(1, 1200), 0, "", ["=gainedRedGems 2147483647", "~spentRedGems 0 2147483647", "log clean"], Saved(("crtRedGems", int.MaxValue), ("gainedRedGems", int.MaxValue))),

        // ---- a display that does not answer: every window command says so in one line before it opens anything ----
        ["a dead DISPLAY, the game"] = new(["--frames", "60", "--data-dir", "data"], 1, "cannot open the window on display ':99999': no X server answers there; run with --headless or under an X server such as xvfb-run", ["data unchanged", "=k 7"], SavedK, Environment: DeadDisplay),
        ["a malformed DISPLAY, the game"] = new(["--frames", "60", "--data-dir", "data"], 1, "cannot open the window on display 'garbage:x.y': no X server answers there", ["data unchanged", "=k 7"], SavedK, Environment: new() { ["DISPLAY"] = "garbage:x.y" }),
        ["a dead DISPLAY, a replay with a screenshot"] = new(["--frames", "60", "--input", "in.txt", "--screenshot", "shot.png", "--data-dir", "data"], 1, "on display ':99999'", ["data unchanged", "!shot.png"], f => { SavedK(f); File.WriteAllText(Path.Combine(f, "in.txt"), "0 joy 0 1\n"); }, Environment: DeadDisplay),
        ["a dead DISPLAY, demo"] = new(["demo", "--frames", "10", "--screenshot", "demo.png"], 1, "on display ':99999'", ["!demo.png", "!xdg"], Environment: DeadDisplay),
        ["a dead DISPLAY, bench draw"] = new(["bench", "draw", "--frames", "10"], 1, "on display ':99999'", ["!xdg"], Environment: DeadDisplay),
        ["a dead DISPLAY, bench run"] = new(["bench", "run", "--frames", "10"], 1, "on display ':99999'", ["!xdg"], Environment: DeadDisplay),
        ["a dead DISPLAY, bench base"] = new(["bench", "base", "--frames", "10"], 1, "on display ':99999'", ["!xdg"], Environment: DeadDisplay),
        ["a dead DISPLAY, layout-check"] = new(["layout-check", "--out", "shots"], 1, "on display ':99999'", ["!shots", "!xdg"], Environment: DeadDisplay),

        // ---- the events file on a device that takes nothing: play goes on ----
        ["events.jsonl a link to /dev/full"] = new(["--headless", "--autoplay", "--frames", "1500", "--data-dir", "data"], 0, "Service calls can no longer be written", ["out autoplay: scene Base", "out autoplay: scene RocketRun", "device /dev/full", "log clean"], f => { Directory.CreateDirectory(Path.Combine(f, "data")); File.CreateSymbolicLink(Path.Combine(f, "data", "events.jsonl"), "/dev/full"); }),

        // ---- reading the save during a run changes nothing ----
        ["save show during a run"] = new(["save", "show", "--data-dir", "data"], 0, "", ["out \"k\":7", "=k 7"], f => { SavedK(f); StartGame(f); }),
    };

    /// <summary>Cases of the data-folder lock and of a save that cannot be written, which the store's own checks answer.</summary>
    private static readonly Dictionary<string, Row> StoreCases = new(StringComparer.Ordinal)
    {
        ["a second game on the data folder"] = new(["--headless", "--frames", "10", "--data-dir", "data"], 1, "RoverRocket is already running with the data folder", ["=k 7"], f => { SavedK(f); StartGame(f); }),
        ["save set during a run"] = new(["save", "set", "k", "8", "--data-dir", "data"], 1, "RoverRocket is already running with the data folder", ["=k 7"], f => { SavedK(f); StartGame(f); }),
        ["save reset during a run"] = new(["save", "reset", "--data-dir", "data"], 1, "RoverRocket is already running with the data folder", ["=k 7", "!data/save.*.reset"], f => { SavedK(f); StartGame(f); }),
        ["save show of no save"] = new(["save", "show", "--data-dir", "data"], 0, "", ["out {}", "!data"]),
        ["save show of a broken save"] = new(["save", "show", "--data-dir", "data"], 1, "save.db", ["data/save.db", "!data/save.*.broken"], f => { Directory.CreateDirectory(Path.Combine(f, "data")); File.WriteAllText(Path.Combine(f, "data", "save.db"), "not a save"); }),
        ["read-only save.db"] = new(["--headless", "--frames", "10", "--data-dir", "data"], 1, "save.db", ["=k 7"], f => { SavedK(f); File.SetUnixFileMode(Path.Combine(f, "data", "save.db"), UnixFileMode.UserRead); }, NeedsPermissions: true),

        // ---- a folder the game refuses, save show refuses with the game's own line (which names the real cause) ----
        ["save.db a folder"] = new(Headless(10), 1, "data/save.db' is a folder, not a save: move it out of", ["data/save.db", "!data/save.*.broken"], f => Directory.CreateDirectory(Path.Combine(f, "data", "save.db"))),
        ["save show, save.db a folder"] = new(["save", "show", "--data-dir", "data"], 1, "data/save.db' is a folder, not a save: move it out of", ["data/save.db"], f => Directory.CreateDirectory(Path.Combine(f, "data", "save.db"))),
        ["save.db a named pipe"] = new(Headless(10), 1, "data/save.db' is a named pipe, not a save", ["data/save.db", "!data/save.db-wal"], Fifo),
        ["save show, save.db a named pipe"] = new(["save", "show", "--data-dir", "data"], 1, "data/save.db' is a named pipe, not a save", ["data/save.db"], Fifo),
        ["data folder a file"] = new(Headless(10), 1, "data' is a file, not a folder: pass --data-dir with a folder", ["data"], f => File.WriteAllText(Path.Combine(f, "data"), "not a folder")),
        ["save show, data folder a file"] = new(["save", "show", "--data-dir", "data"], 1, "data' is a file, not a folder: pass --data-dir with a folder", ["data"], f => File.WriteAllText(Path.Combine(f, "data"), "not a folder")),
        ["data folder a link loop"] = new(Headless(10), 1, "data' cannot be reached: the symbolic links on its path lead round in a loop", [], f => Directory.CreateSymbolicLink(Path.Combine(f, "data"), "data")),
        ["save show, data folder a link loop"] = new(["save", "show", "--data-dir", "data"], 1, "data' cannot be reached: the symbolic links on its path lead round in a loop", [], f => Directory.CreateSymbolicLink(Path.Combine(f, "data"), "data")),
        ["data path too long for the save"] = new(["--headless", "--frames", "10", "--data-dir", LongFolder], 1, "longer than the 504 the save's database can open: pass --data-dir with a shorter folder", [$"!{LongFolder}"]),
        ["save show, data path too long for the save"] = new(["save", "show", "--data-dir", LongFolder], 1, "longer than the 504 the save's database can open: pass --data-dir with a shorter folder", []),
        ["save set, data path too long for the save"] = new(["save", "set", "k", "1", "--data-dir", LongFolder], 1, "longer than the 504 the save's database can open", [$"!{LongFolder}"]),
        ["a name of 300 bytes in the data path"] = new(["--headless", "--frames", "10", "--data-dir", LongName], 1, "has a name of 300 bytes on its path, longer than the 255 a file system allows", ["!data"]),
        ["save show, a name of 300 bytes in the data path"] = new(["save", "show", "--data-dir", LongName], 1, "has a name of 300 bytes on its path, longer than the 255 a file system allows", ["!data"]),

        // ---- save show reads what the game reads ----
        ["save show through a linked save.db"] = new(["save", "show", "--data-dir", "data"], 0, "", ["out {\"k\":8}", "!data/save.db-wal"], LinkedSave),
        ["save show after a killed save reset"] = new(["save", "show", "--data-dir", "data"], 0, "", ["out {\"k\":7}"], HeaderOnlyLog),
        ["the game after a killed save reset"] = new(Headless(10), 0, "", ["=k 7", "!data/save.*.broken"], HeaderOnlyLog),
        ["the game on a journal a kill left"] = new(Headless(10), 0, "", ["=k 7", "!data/save.*.broken", "!data/save.db-journal"], KilledMidWrite),
        ["save show of a journal a kill left"] = new(["save", "show", "--data-dir", "data"], 0, "", ["out {\"k\":7}", "data/save.db-journal"], KilledMidWrite),

        // ---- a save of a newer format: never played, written or moved by this version ----
        ["a save from a newer RoverRocket"] = new(Headless(10), 1, "this save was written by a newer RoverRocket (save format 2; this one reads format 1)", ["=k 7", "!data/save.*.broken", "!data/save.db-wal", "!data/events.jsonl"], NewerSave),
        ["save set on a newer save"] = new(["save", "set", "k", "8", "--data-dir", "data"], 1, "this save was written by a newer RoverRocket", ["=k 7", "!data/save.*.broken"], NewerSave),
        ["save show of a newer save"] = new(["save", "show", "--data-dir", "data"], 0, "this save was written by a newer RoverRocket (save format 2; this one reads format 1)", ["out {\"k\":7}", "!data/save.db-wal"], NewerSave),
    };

    /// <summary>
    /// Passes just the row's name: a string can be serialised, so xUnit can list and run each row
    /// as a test of its own, while a Row holds a delegate. The test looks the row up again by that
    /// name.
    /// </summary>
    public static IEnumerable<object[]> Cases => Rows.Keys.Select(k => new object[] { k });

    public static IEnumerable<object[]> StoreRows => StoreCases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Cases))]
    public void HostileCase_ExitsWithItsCode_SaysItsLine_AndLeavesTheFilesAsListed(string name) => Check(name, Rows[name]);

    [Theory]
    [MemberData(nameof(StoreRows))]
    public void StoreCase_ExitsWithItsCode_SaysItsLine_AndLeavesTheFilesAsListed(string name) => Check(name, StoreCases[name]);

    /// <summary>
    /// Runs one row from start to end. The arrangement comes first, then the child, then exit code,
    /// standard error and files, so a failure reports the earliest difference. Args needs at least
    /// one entry, because its first word decides whether the game or the developer tool is started.
    /// </summary>
    private void Check(string name, Row row)
    {
        // Returning early makes the row count as passed; the line written to the test output is
        // what tells that it did not run.
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine($"| {name} | skipped: the table is made of Linux files and permissions |");
            return;
        }
        // Probed before the arrangement, while the folder is still empty, and only for rows that
        // depend on a refused write.
        if (row.NeedsPermissions && !PermissionsHold(folder))
        {
            output.WriteLine($"| {name} | skipped: this user writes into read-only folders (root), so the case cannot be made |");
            return;
        }
        // The arrangement belongs inside the try: StartGame may register a process and then fail
        // its own assertion, and the finally block still has to stop that process.
        try
        {
            row.Arrange?.Invoke(folder);
            // Taken after the arrangement, so the files it made are the baseline, and before the
            // child starts, so whatever the child changes shows up. Other rows never read the
            // field.
            arranged = row.After.Contains("data unchanged") ? DataFiles() : "";
            // The window commands of the developer tool are its to run; the game only names them.
            var start = RoverRocket.CommandLine.DeveloperCommands.Contains(row.Args[0]) ? Exe.DevStartInfo(row.Args) : Exe.StartInfo(row.Args);
            // Relative names in a row, such as "data" or "link/save.db", resolve against this
            // folder, which is also where CheckAfter looks for them.
            start.WorkingDirectory = folder;
            // Any default data folder lands here, never in the user's own.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
            foreach (var (variable, value) in row.Environment ?? [])
            {
                // The child's variables begin as a copy of this process's own, so null is needed
                // to take an inherited one away; an empty string would still leave it set.
                start.Environment[variable] = value.Length == 0 ? null : value;
            }
            var clock = Stopwatch.StartNew();
            using var child = Process.Start(start)!;
            // Both pipes are read from the start. A child that fills a pipe nobody reads blocks on
            // its next write, and the wait below would then run to its limit although the game
            // itself does not hang.
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            // False means the time ran out. The second wait, after Kill, makes sure the process
            // has ended before its folder is deleted; Assert.Fail throws, so the finally block
            // still runs.
            if (!child.WaitForExit(Patience))
            {
                child.Kill();
                child.WaitForExit();
                Assert.Fail($"{name}: still running after {Patience.TotalSeconds} s");
            }
            // A read completes at the end of its stream, which comes when the child closes its
            // side. Asking for Result before the wait would block without the limit that Patience
            // sets.
            string err = stderr.Result;
            string outText = stdout.Result;
            // Empty entries are dropped so that the closing line break does not count as a line of
            // its own.
            var errLines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
            // Written before the assertions, so a failing row still shows its result. The columns
            // are name, command, expected and actual exit code, expected line, checks, seconds and
            // the first line of standard error.
            output.WriteLine($"| {name} | {Command(row.Args)} | {row.Exit} | {child.ExitCode} | {row.Line} | {string.Join("; ", row.After)} | {clock.Elapsed.TotalSeconds:F1} s | {(errLines.Length > 0 ? errLines[0] : "")} |");

            Assert.True(row.Exit == child.ExitCode, $"{name}: exit {child.ExitCode}, expected {row.Exit}; stderr: {err}");
            // Text taken from an option or a file must be printed escaped. The row with bell and
            // escape characters in its option expects the visible text \x07\x1B[2J; the raw
            // characters could drive the reader's terminal. A raw tab fails here too.
            Assert.DoesNotContain(err, c => char.IsControl(c) && c is not '\n' and not '\r');
            // A refusal must be a single line, which also rules out a stack trace. A run that
            // exits 0 may print several warnings, so its lines are not counted here.
            if (row.Exit != 0)
            {
                Assert.True(errLines.Length == 1, $"{name}: {errLines.Length} lines on stderr: {err}");
                // The one line a second game prints is the sentence a player reads as it stands, without the prefix.
                Assert.True(errLines[0].StartsWith("roverrocket: ", StringComparison.Ordinal) || errLines[0].StartsWith("RoverRocket is already running", StringComparison.Ordinal), errLines[0]);
            }
            // An empty Line is itself a demand: standard error must be silent. The settings row
            // with a trailing comma uses it to show that the comma is accepted without a warning.
            if (row.Line.Length == 0)
            {
                Assert.True(errLines.Length == 0, $"{name}: stderr should be empty: {err}");
            }
            else
            {
                // Exactly one line may hold the text, so a warning that is repeated fails the row
                // just as a missing one does.
                Assert.True(errLines.Count(l => l.Contains(row.Line, StringComparison.Ordinal)) == 1, $"{name}: no single stderr line holds \"{row.Line}\": {err}");
            }
            // The child has ended by now, but games started by the arrangement still play: they
            // are stopped later, in the finally block. In those rows the save is read while a game
            // has it open.
            foreach (var check in row.After)
            {
                CheckAfter(name, check, outText);
            }
        }
        finally
        {
            StopGames(folder);
        }
    }

    /// <summary>
    /// The first character picks the kind of check. The default branch then tries the worded forms
    /// and takes what is left as a path that must exist. The space in the "out " prefix keeps the
    /// two apart: "out {}" looks for text on standard output, "out/dump.json" looks for a file.
    /// </summary>
    private void CheckAfter(string name, string check, string stdout)
    {
        string data = Path.Combine(folder, "data");
        // Used by the two kinds that read the save. "~asteroidLvl1 999960 1000000" gives the key
        // asteroidLvl1, once its mark is cut off, and the two bounds.
        string[] words = check.Split(' ');
        switch (check[0])
        {
            case '!':
                // Takes the rest of the check whole instead of using words, because some names are
                // made of spaces: "!   " asks that no entry named with three spaces exists.
                Assert.True(Matches(check[1..]).Length == 0, $"{name}: '{check[1..]}' should not exist");
                break;
            case '=':
                // Reads the stored number, not the one the game plays with. A crtTruckLevel of
                // 2147483647 is reported as out of range, yet must still be 2147483647 in the save
                // afterwards.
                Assert.Equal(int.Parse(words[1], CultureInfo.InvariantCulture), SqlitePreferences.ReadFile(data)[words[0][1..]]);
                break;
            case '~':
                // Both bounds are inclusive. A level that starts at 2147483647 may end at most 40
                // lower, at 2147483607, and a value that overflowed would turn negative and fail.
                Assert.InRange(SqlitePreferences.ReadFile(data)[words[0][1..]], int.Parse(words[1], CultureInfo.InvariantCulture), int.Parse(words[2], CultureInfo.InvariantCulture));
                break;
            default:
                if (check == "log clean")
                {
                    // The spaces around ERROR match it as a separate word, so a longer word that
                    // contains it does not count. A missing log fails the row as well, since
                    // ReadAllLines throws.
                    var errors = File.ReadAllLines(Path.Combine(data, "roverrocket.log")).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
                    Assert.True(errors.Count == 0, $"{name}: the log holds {errors.Count} errors, the first: {errors.FirstOrDefault()}");
                }
                else if (check == "torn kept")
                {
                    var lines = File.ReadAllLines(Path.Combine(data, "events.jsonl"));
                    // Exact equality shows two things: the torn text was not altered, and the
                    // first new event did not run on from it.
                    Assert.Equal(Torn, lines[0]);
                    // Needed before the next check, because Assert.All passes on an empty
                    // sequence.
                    Assert.True(lines.Length > 1, $"{name}: no event was written after the torn line");
                    // Parse throws on text that is not one whole JSON value, which fails the line;
                    // Dispose gives the parser's pooled memory back.
                    Assert.All(lines.Skip(1), l => JsonDocument.Parse(l).Dispose());
                }
                else if (check.StartsWith("device ", StringComparison.Ordinal))
                {
                    // The 7 skips "device ". Path.Combine returns a rooted second path as it
                    // stands, so "/dev/full" is looked at itself, while "data/settings.json" is
                    // looked up under the row's folder. A game that replaced the device or link
                    // with a file of its own would fail here.
                    Assert.True(OutputFiles.IsSpecialFile(Path.Combine(folder, check[7..])), $"{name}: {check[7..]} is no longer a device");
                }
                else if (check.StartsWith("out ", StringComparison.Ordinal))
                {
                    // The 4 skips "out ", and the rest is searched for as it stands, spaces and
                    // quotes included.
                    Assert.Contains(check[4..], stdout);
                }
                else if (check == "data unchanged")
                {
                    // The strings hold one line a file, so the failure message points to the first
                    // file that differs.
                    Assert.Equal(arranged, DataFiles());
                }
                else
                {
                    // One match is enough, whether it is a file or a folder.
                    Assert.True(Matches(check).Length > 0, $"{name}: '{check}' should exist");
                }
                break;
        }
    }

    // The files under data as the row's arrangement left them, each with its bytes, to compare with after the run.
    private string arranged = "";

    /// <summary>
    /// Describes the files under data as text, one line each: the relative path, then the SHA-256
    /// of the content. Ordinal sorting makes two snapshots comparable whatever order the file
    /// system lists them in. Only files get a line, so a new empty folder does not show.
    /// </summary>
    private string DataFiles()
    {
        string data = Path.Combine(folder, "data");
        // A missing folder gives the same text as one without files.
        if (!Directory.Exists(data))
        {
            return "";
        }
        // A link is recorded by its target, not its content: hashing through a link to /dev/zero
        // would never reach an end, and a link swapped for a copy of its file still shows as a
        // change.
        return string.Join("\n", Directory.GetFiles(data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(file => $"{Path.GetRelativePath(data, file)} {(new FileInfo(file).LinkTarget is { } target ? "-> " + target : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file))))}"));
    }

    // Files and folders under the test's folder matching a relative path whose last part may hold '*'.
    private string[] Matches(string relative)
    {
        // "data/save.*.broken" splits into the folder data and the pattern "save.*.broken". A star
        // in an earlier part would be taken as a literal character of a folder name.
        string full = Path.Combine(folder, relative);
        string dir = Path.GetDirectoryName(full)!;
        string pattern = Path.GetFileName(full);
        // Listing a missing folder throws, while for the checks it simply means that nothing
        // matches.
        if (!Directory.Exists(dir))
        {
            return [];
        }
        // An exact name is looked up directly. Both Exists calls are needed, because some rows
        // make save.db or events.jsonl a folder.
        if (!pattern.Contains('*'))
        {
            return File.Exists(full) || Directory.Exists(full) ? [full] : [];
        }
        return Directory.GetFileSystemEntries(dir, pattern);
    }

    /// <summary>
    /// The folder name is fixed because CheckAfter reads the save, the log and the events from
    /// "data". The scene is where play starts, and the frame count has to be long enough for what
    /// the row expects, such as a return to the scene Base.
    /// </summary>
    private static string[] Autoplay(int scene, int frames) =>
        ["--headless", "--autoplay", "--scene", scene.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", "data"];

    /// <summary>
    /// Returns an action instead of writing at once: the tables are static and are built before a
    /// row's folder exists, so Check supplies the folder later.
    /// </summary>
    private static Action<string> Saved(params (string Key, int Value)[] values) => f =>
    {
        // Written through the game's own store class, so the save has the layout the game expects.
        // The using closes it when the action ends, before the child opens the same folder.
        using var store = SqlitePreferences.Open(Path.Combine(f, "data"));
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }
    };

    /// <summary>
    /// The usual starting save. A later "=k 7" then shows that the command neither replaced, reset
    /// nor changed it.
    /// </summary>
    private static void SavedK(string f) => Saved(("k", 7))(f);

    private static string[] Headless(int frames) => ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", "data"];

    // Relative to the row's folder, whose own path (about 25 characters) takes the save's path past SQLite's 504 bytes.
    private static string LongFolder => Path.Combine("data", new string('x', 240), new string('y', 240));

    /// <summary>
    /// Breaks the limit on one name, not the one on the whole path: "data/" and 300 letters, after
    /// a folder of about 25 characters, come to roughly 330, under 504. LongFolder does the
    /// reverse, with two names of 240 that are each allowed but add up to 486 before the row's
    /// folder and the save's name are counted.
    /// </summary>
    private static string LongName => Path.Combine("data", new string('n', 300));

    /// <summary>
    /// Writes the text exactly as given, so a row can hold JSON that does not parse. WriteAllText
    /// adds no byte order mark, so positions count from the first character: the broken-off row is
    /// 42 bytes long, and its message names byte 43, the place where the next one was due.
    /// </summary>
    private static Action<string> Settings(string json) => f =>
    {
        Directory.CreateDirectory(Path.Combine(f, "data"));
        File.WriteAllText(Path.Combine(f, "data", "settings.json"), json);
    };

    /// <summary>
    /// Opening a named pipe to read normally waits until someone opens it to write. A game that
    /// opened this save.db without looking at its type could hang, and Patience would end the row.
    /// </summary>
    private static void Fifo(string f)
    {
        Directory.CreateDirectory(Path.Combine(f, "data"));
        using var mkfifo = Process.Start("mkfifo", Path.Combine(f, "data", "save.db"));
        mkfifo.WaitForExit();
        // Stops the row if the pipe was not made; otherwise the game would just meet a folder
        // without a save.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // The save as a game killed while it ran leaves it: k = 7 in the file, k = 8 only in the journal beside it.
    private static void KilledGame(string folder)
    {
        // A sibling of the target folder. The store works here, and only chosen copies of its
        // files reach the target.
        string live = folder + "-live";
        // Closing this first store moves k = 7 from the write-ahead log into save.db itself.
        using (var store = SqlitePreferences.Open(live))
        {
            store.SetInt("k", 7);
        }
        // The copies are made while this second store is open. Closing the last connection would
        // merge the log into save.db and remove it, and k = 8 would no longer be in the log alone.
        using (var store = SqlitePreferences.Open(live))
        {
            store.SetInt("k", 8);
            Directory.CreateDirectory(folder);
            foreach (var name in new[] { "save.db", "save.db-wal", "save.db-shm" })
            {
                // The database, its write-ahead log and the log's shared index are taken together,
                // as a killed process would leave them side by side.
                File.Copy(Path.Combine(live, name), Path.Combine(folder, name));
            }
        }
        Directory.Delete(live, recursive: true);
    }

    // data/save.db is a link to a killed game's save elsewhere, whose journal sits beside it, not beside the link.
    private static void LinkedSave(string f)
    {
        // A reader that looks for the log beside the link finds none and sees k = 7; one that
        // follows the link first finds it in "real" and sees 8. The row expects 8.
        KilledGame(Path.Combine(f, "real"));
        Directory.CreateDirectory(Path.Combine(f, "data"));
        // A relative link target is resolved from the folder that holds the link, so
        // "../real/save.db" leads from data to its sibling folder real.
        File.CreateSymbolicLink(Path.Combine(f, "data", "save.db"), Path.Combine("..", "real", "save.db"));
    }

    // What a save reset killed as its fresh save starts leaves (k = 7 stands for the save the fresh one replaces): a
    // log holding only its header, beside the shared index of an earlier run.
    private static void HeaderOnlyLog(string f)
    {
        // The save is complete with k = 7 before the odd log is put beside it. A log without page
        // records adds nothing, so both rows that use this expect 7 and no save set aside as
        // broken.
        SavedK(f);
        string other = Path.Combine(f, "other");
        using (var store = SqlitePreferences.Open(other))
        {
            // A write makes sure that the other store has a log to copy from.
            store.SetInt("elsewhere", 1);
            // SQLite's write-ahead log begins with a 32-byte header and page records follow it, so
            // the first 32 bytes are a valid log that holds no change. They are read while the
            // store is open, because closing it removes the log.
            File.WriteAllBytes(Path.Combine(f, "data", "save.db-wal"), File.ReadAllBytes(store.FilePath + "-wal")[..32]);
            // This index describes the other store's log, so it does not match the shortened one
            // it now lies beside.
            File.Copy(store.FilePath + "-shm", Path.Combine(f, "data", "save.db-shm"));
        }
        Directory.Delete(other, recursive: true);
    }

    // A writer killed while it changed the file in place: uncommitted pages in save.db, the pages from before in its
    // journal, which the next opening rolls back (k = 7).
    private static void KilledMidWrite(string f)
    {
        // Works on a copy in "live" and brings back the database and journal as they are in the
        // middle of a transaction. The game's row expects the journal to be gone afterwards, while
        // the save show row expects it still there, since showing a save must not change it.
        SavedK(f);
        string save = Path.Combine(f, "data", "save.db");
        string live = Path.Combine(f, "live");
        Directory.CreateDirectory(live);
        File.Copy(save, Path.Combine(live, "save.db"));
        // Without pooling, disposing the connection really closes the file. That also rolls back
        // the open transaction and removes the live journal, so the copies have to be made inside
        // this block.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(live, "save.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // DELETE mode makes SQLite keep the old pages in save.db-journal instead of a
            // write-ahead log. A cache of 2 pages forces changed pages out to save.db before any
            // commit. BEGIN is never matched by a COMMIT, so the 99 must not be seen by a later
            // reader.
            command.CommandText = "PRAGMA journal_mode = DELETE; PRAGMA cache_size = 2; BEGIN; UPDATE prefs SET value = 99 WHERE key = 'k';";
            command.ExecuteNonQuery();
            // 400 long keys change far more pages than the cache holds, so save.db really contains
            // uncommitted data when it is copied. The index makes each key different.
            for (int index = 0; index < 400; index++)
            {
                command.CommandText = $"INSERT INTO prefs VALUES ('never committed {index:D4} with some length to fill pages', {index});";
                command.ExecuteNonQuery();
            }
            // Replaces the save that SavedK made, hence the overwrite. From here on k = 7 can be
            // had back only with the help of the journal copied next.
            File.Copy(Path.Combine(live, "save.db"), save, overwrite: true);
            // SQLite finds a journal by its name, the database's own with "-journal" added, so it
            // has to lie beside the save under exactly this name.
            File.Copy(Path.Combine(live, "save.db-journal"), save + "-journal");
        }
        Directory.Delete(live, recursive: true);
    }

    /// <summary>
    /// Changes nothing but the version number, so k = 7 stays readable: save show can still print
    /// it, while the game and save set must refuse.
    /// </summary>
    private static void NewerSave(string f)
    {
        SavedK(f);
        // With pooling, the file could stay open in this process after the connection is disposed,
        // while the child works on it.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(f, "data", "save.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // user_version is an integer that SQLite keeps in the database header for the
        // application's use. The game's message reports it as save format 2, against the format 1
        // it reads.
        command.CommandText = "PRAGMA user_version = 2;";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A plain file where a path needs a folder: "file.txt/dump.json" cannot be made, whatever the
    /// user's rights.
    /// </summary>
    private static void AFile(string f) => File.WriteAllText(Path.Combine(f, "file.txt"), "not a folder");

    /// <summary>
    /// Read and execute let the folder be listed and entered, but without write no file can be made
    /// in it. Root is not held back by this, so the rows that use it set NeedsPermissions.
    /// </summary>
    private static void ReadOnlyFolder(string f)
    {
        var ro = Directory.CreateDirectory(Path.Combine(f, "ro"));
        File.SetUnixFileMode(ro.FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    // Games started by a row's arrangement, stopped when the row ends.
    private static readonly Dictionary<string, List<Process>> Running = new(StringComparer.Ordinal);

    /// <summary>A game playing on the row's data folder until the row ends; returns once it has opened its save.</summary>
    private static void StartGame(string f)
    {
        // So many frames that the game should still be playing when the row ends; StopGames ends
        // it.
        var start = Exe.StartInfo("--headless", "--frames", "100000000", "--data-dir", "data");
        start.WorkingDirectory = f;
        var game = Process.Start(start)!;
        // Running is static and so shared by all instances of the class, which is why it is
        // touched only under this lock.
        lock (Running)
        {
            if (!Running.TryGetValue(f, out var list))
            {
                Running[f] = list = [];
            }
            // Registered before the wait for the start line, so a game that never gets that far is
            // still stopped by Check.
            list.Add(game);
        }
        // Its start line comes once the save and the log are open.
        var line = game.StandardOutput.ReadLineAsync();
        // Wait gives false when 30 seconds pass. A null line means the output closed, so the game
        // ended before it had started to play. Either way the row fails here and not in a later,
        // misleading check.
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)) && line.Result is not null, "the running game did not start");
        // Keep its pipes drained so it never blocks on a full one.
        _ = game.StandardError.ReadToEndAsync();
        // Begun only after the first line has arrived, because a StreamReader allows one
        // asynchronous read at a time. The text is not used.
        _ = game.StandardOutput.ReadToEndAsync();
    }

    /// <summary>
    /// Called for every row that gets as far as its arrangement, including those that started no
    /// game; Remove then leaves games null and the loop has nothing to do.
    /// </summary>
    private static void StopGames(string f)
    {
        List<Process>? games;
        lock (Running)
        {
            // The list is taken out under the lock, and the processes are ended outside it, so
            // other rows do not wait for them.
            Running.Remove(f, out games);
        }
        foreach (var game in games ?? [])
        {
            game.Kill();
            // Kill does not wait for the end. Until the process is gone it may still hold or write
            // files in the folder that Dispose is about to delete.
            game.WaitForExit();
            game.Dispose();
        }
    }

    // False for a user that writes into a folder without write permission (root): such rows cannot be made.
    private static bool PermissionsHold(string f)
    {
        // Finds out by trying instead of asking who the user is: it makes a folder without write
        // permission and writes a file into it. An error other than a refused access is passed on
        // and fails the row.
        var probe = Directory.CreateDirectory(Path.Combine(f, "permission-probe"));
        File.SetUnixFileMode(probe.FullName, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(probe.FullName, "x"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            // For a user whose write succeeded, the folder holds a file, and for others it is
            // still read-only, so write permission comes back before the delete. Nothing of the
            // probe is left when the row's arrangement runs.
            File.SetUnixFileMode(probe.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe.FullName, recursive: true);
        }
    }

    /// <summary>
    /// For the report only: the child receives its arguments as a list, without these quotes. An
    /// empty or blank argument would be invisible without them, so ["--data-dir", ""] is shown as
    /// roverrocket --data-dir "".
    /// </summary>
    private static string Command(string[] args) =>
        "roverrocket " + string.Join(" ", args.Select(a => a.Length == 0 || a.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) ? "\"" + Escaped(a) + "\"" : a));

    /// <summary>
    /// Keeps each report row on one line and readable: a tab becomes \x09 and a bell \x07, with two
    /// hex digits, the same form the expected messages use.
    /// </summary>
    private static string Escaped(string text) =>
        string.Concat(text.Select(c => char.IsControl(c) ? $"\\x{(int)c:X2}" : c.ToString()));
}
