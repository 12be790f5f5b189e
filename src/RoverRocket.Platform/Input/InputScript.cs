using System.Globalization;
using System.Numerics;
using System.Text;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Platform.Input;

public enum InputEventKind
{
    /// <summary>Stick values from this frame on.</summary>
    Joy,
    KeyDown,
    KeyUp,
    PointerDown,
    PointerMove,
    PointerUp,
}

/// <summary>One line of an input script. X and Y (or H and V for joy) sit in <see cref="Value"/>.</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, Vector2 Value, InputKey Key = default, bool HasPosition = true);

/// <summary>
/// A script that cannot be read: a line (the message starts with the file and its line number) or the whole file
/// (<see cref="LineNumber"/> 0). The message never holds a control character of the file.
/// </summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string source, int lineNumber, string problem)
        : base($"{Printable.Of(source)}:{lineNumber}: {problem}")
    {
        LineNumber = lineNumber;
    }

    /// <summary>A problem of the whole file, such as its size.</summary>
    public InputScriptException(string source, string problem)
        : base($"{Printable.Of(source)}: {problem}")
    {
    }

    public int LineNumber { get; }
}

/// <summary>
/// Input as plain text, one event per line: <c>FRAME KIND ARGS</c>, where <c>#</c> starts a comment.
/// <code>
/// 120 joy H V          # stick values in [-1, 1] from frame 120 on
/// 300 key down Space   # key names: see InputKey
/// 301 key up Space
/// 302 key down PadA    # gamepad buttons are keys too: PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadX, PadY, PadStart
/// 303 key up PadA
/// 400 pointer down X Y # X, Y in viewport units 0..1, origin top left
/// 405 pointer move X Y
/// 410 pointer up       # optionally with X Y
/// </code>
/// Frame 0 is the first frame the engine runs; frames never go back. Events of one frame apply in line order.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputEvent> events;

    private InputScript(List<InputEvent> events) => this.events = events;

    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>The last frame an event happens on, or -1 for an empty script.</summary>
    public long LastFrame => events.Count == 0 ? -1 : events[^1].Frame;

    /// <summary>Largest script file read, in bytes: hours of recorded play take a few megabytes; a larger file is no script.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Reads a script file of at most <see cref="MaxFileBytes"/>, reading no further than that (a device such as
    /// <c>/dev/zero</c> never ends). Throws <see cref="InputScriptException"/> for a bad line, a folder or a larger file.
    /// </summary>
    public static InputScript Load(string path) => Parse(ReadText(path), path);

    /// <summary>Reads a script; <paramref name="source"/> names it in error messages (a file name).</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var list = new List<InputEvent>();
        long lastFrame = 0;
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var e = ParseLine(words, source, lineNumber);
            if (e.Frame < lastFrame)
            {
                throw new InputScriptException(source, lineNumber, $"frame {e.Frame} comes after frame {lastFrame}; keep lines in frame order.");
            }
            lastFrame = e.Frame;
            list.Add(e);
        }
        return new InputScript(list);
    }

    private static string ReadText(string path)
    {
        if (Directory.Exists(path))
        {
            throw new InputScriptException(path, "this is a folder; give the input script's file.");
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = file.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (bytes.Length + read > MaxFileBytes)
            {
                throw new InputScriptException(path, $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB; an input script is plain text, one event a line.");
            }
            bytes.Write(chunk, 0, read);
        }
        bytes.Position = 0;
        // As File.ReadAllText reads: UTF-8 unless a byte order mark says otherwise.
        using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Writes the script back as text in the same format.</summary>
    public override string ToString()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        foreach (var e in events)
        {
            InputRecorder.WriteEvent(w, e);
        }
        return w.ToString();
    }

    private static InputEvent ParseLine(string[] w, string source, int n)
    {
        if (!long.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
        {
            throw new InputScriptException(source, n, $"'{Printable.Word(w[0])}' is not a frame number; a line reads FRAME KIND ARGS, for example '120 joy 0 1'.");
        }
        if (w.Length < 2)
        {
            throw new InputScriptException(source, n, "the event kind is missing; use joy, key or pointer.");
        }
        switch (w[1].ToLowerInvariant())
        {
            case "joy":
                Expect(w, 4, "joy H V", source, n);
                return new InputEvent(frame, InputEventKind.Joy, new Vector2(Number(w[2], -1f, 1f, "H", source, n), Number(w[3], -1f, 1f, "V", source, n)));
            case "key":
                Expect(w, 4, "key down|up NAME", source, n);
                var kind = w[2].ToLowerInvariant() switch
                {
                    "down" => InputEventKind.KeyDown,
                    "up" => InputEventKind.KeyUp,
                    _ => throw new InputScriptException(source, n, $"'{Printable.Word(w[2])}' is not down or up; write 'key down {Printable.Word(w[3])}' or 'key up {Printable.Word(w[3])}'."),
                };
                if (!InputKeys.TryParse(w[3], out var key))
                {
                    throw new InputScriptException(source, n, $"'{Printable.Word(w[3])}' is not a key; known keys: {InputKeys.KnownNames}.");
                }
                return new InputEvent(frame, kind, Vector2.Zero, key);
            case "pointer":
                if (w.Length < 3)
                {
                    throw new InputScriptException(source, n, "pointer needs down, move or up.");
                }
                switch (w[2].ToLowerInvariant())
                {
                    case "down":
                        Expect(w, 5, "pointer down X Y", source, n);
                        return new InputEvent(frame, InputEventKind.PointerDown, Position(w, source, n));
                    case "move":
                        Expect(w, 5, "pointer move X Y", source, n);
                        return new InputEvent(frame, InputEventKind.PointerMove, Position(w, source, n));
                    case "up":
                        if (w.Length == 3)
                        {
                            return new InputEvent(frame, InputEventKind.PointerUp, Vector2.Zero, HasPosition: false);
                        }
                        Expect(w, 5, "pointer up [X Y]", source, n);
                        return new InputEvent(frame, InputEventKind.PointerUp, Position(w, source, n));
                    default:
                        throw new InputScriptException(source, n, $"'{Printable.Word(w[2])}' is not a pointer event; use down, move or up.");
                }
            default:
                throw new InputScriptException(source, n, $"'{Printable.Word(w[1])}' is not an event kind; use joy, key or pointer.");
        }
    }

    private static void Expect(string[] w, int count, string form, string source, int n)
    {
        if (w.Length != count)
        {
            throw new InputScriptException(source, n, $"expected 'FRAME {form}' ({count - 1} words after the frame number), found {w.Length - 1}.");
        }
    }

    private static Vector2 Position(string[] w, string source, int n) =>
        new(Number(w[3], 0f, 1f, "X", source, n), Number(w[4], 0f, 1f, "Y", source, n));

    private static float Number(string text, float min, float max, string what, string source, int n)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new InputScriptException(source, n, $"{what} '{Printable.Word(text)}' is not a number.");
        }
        if (v < min || v > max)
        {
            throw new InputScriptException(source, n, $"{what} {Printable.Word(text)} is outside {min}..{max}.");
        }
        return v;
    }
}
