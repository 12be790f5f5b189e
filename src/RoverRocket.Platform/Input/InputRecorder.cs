/*
 * Turns a stream of sampled input frames into script lines that InputScript can parse. Write
 * compares each frame with the one kept from the call before, sends stick, key and pointer
 * differences to the line helpers in that order, then keeps the new frame for the next comparison.
 * Frame indexes must not go down between calls, because the parser rejects a line whose frame is
 * earlier than the previous one. WriteEvent is a separate path that formats one parsed event for
 * InputScript.ToString and leaves the recorder's state alone.
 */
using System.Globalization;
using System.Numerics;

namespace RoverRocket.Platform.Input;

/// <summary>
/// Writes what the devices reported each frame as an input script, only what changed, so replaying the file with
/// <see cref="ScriptedInput"/> gives the same frames. Numbers are written so they read back to the same bits.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    /// <summary>
    /// Starts as the default frame: nothing held, sticks at 0, pointer at (0, 0). A first frame
    /// equal to that writes no line.
    /// </summary>
    private InputFrame last;

    public InputRecorder(TextWriter writer, bool ownsWriter = false)
    {
        this.writer = writer;
        this.ownsWriter = ownsWriter;
        // The parser drops everything from '#' on, so this header reads as an empty line.
        writer.WriteLine("# RoverRocket input recording: FRAME KIND ARGS");
    }

    /// <summary>Records to a new file (replacing one there).</summary>
    public static InputRecorder ToFile(string path) => new(new StreamWriter(path, append: false), ownsWriter: true);

    /// <summary>Records one sampled frame, called once per frame by the sampler.</summary>
    public void Write(long frameIndex, in InputFrame f)
    {
        if (f.StickHorizontal != last.StickHorizontal || f.StickVertical != last.StickVertical)
        {
            Line(frameIndex, "joy", new Vector2(f.StickHorizontal, f.StickVertical));
        }
        WriteKeys(frameIndex, f);
        WritePointer(frameIndex, f);
        // Must come last, since the stick, key and pointer checks above all compare against the
        // previous frame.
        last = f;
    }

    /// <summary>
    /// Write does not flush, so recent lines may sit in the writer's buffer until this or Dispose
    /// runs.
    /// </summary>
    public void Flush() => writer.Flush();

    /// <summary>
    /// A writer the recorder does not own is flushed but left open for its owner.
    /// </summary>
    public void Dispose()
    {
        writer.Flush();
        if (ownsWriter)
        {
            writer.Dispose();
        }
    }

    internal static void WriteEvent(TextWriter w, in InputEvent e)
    {
        w.Write(e.Frame.ToString(CultureInfo.InvariantCulture));
        switch (e.Kind)
        {
            case InputEventKind.Joy:
                w.Write(" joy ");
                WritePair(w, e.Value);
                break;
            case InputEventKind.KeyDown:
                w.Write(" key down ");
                w.Write(InputKeys.Name(e.Key));
                break;
            case InputEventKind.KeyUp:
                w.Write(" key up ");
                w.Write(InputKeys.Name(e.Key));
                break;
            case InputEventKind.PointerDown:
                w.Write(" pointer down ");
                WritePair(w, e.Value);
                break;
            case InputEventKind.PointerMove:
                w.Write(" pointer move ");
                WritePair(w, e.Value);
                break;
            case InputEventKind.PointerUp:
                w.Write(" pointer up");
                // A release parsed without coordinates holds a zero Value; writing it would turn
                // "410 pointer up" into a release at 0 0.
                if (e.HasPosition)
                {
                    w.Write(' ');
                    WritePair(w, e.Value);
                }
                break;
        }
        w.WriteLine();
    }

    private void WriteKeys(long frameIndex, in InputFrame f)
    {
        var keys = InputKeys.Values;
        for (int i = 0; i < keys.Length; i++)
        {
            ulong bit = InputKeys.Bit(keys[i]);
            // Comparing held states also catches a change that has no edge flag: held now but not
            // last frame gives a down line even when the pressed bit is clear.
            bool wasHeld = (last.KeysHeld & bit) != 0;
            bool held = (f.KeysHeld & bit) != 0;
            bool down = (f.KeysPressed & bit) != 0;
            bool up = (f.KeysReleased & bit) != 0;
            // Replaying applies lines in order, so the order must leave the key as it was held at the end.
            if (down && up)
            {
                // A key tapped within one frame ends released, giving down then up; one let go and
                // pressed again ends held, giving up then down.
                if (held)
                {
                    KeyLine(frameIndex, "up", keys[i]);
                    KeyLine(frameIndex, "down", keys[i]);
                }
                else
                {
                    KeyLine(frameIndex, "down", keys[i]);
                    KeyLine(frameIndex, "up", keys[i]);
                }
            }
            else if (down || (held && !wasHeld))
            {
                KeyLine(frameIndex, "down", keys[i]);
            }
            else if (up || (!held && wasHeld))
            {
                KeyLine(frameIndex, "up", keys[i]);
            }
        }
    }

    private void WritePointer(long frameIndex, in InputFrame f)
    {
        // As with keys, a change of the held flag counts as an edge even without its pressed or
        // released flag.
        bool down = f.PointerPressed || (f.PointerHeld && !last.PointerHeld);
        bool up = f.PointerReleased || (!f.PointerHeld && last.PointerHeld);
        var p = f.PointerViewport;
        if (down && up)
        {
            if (f.PointerHeld)
            {
                PointerLine(frameIndex, "up", p);
                PointerLine(frameIndex, "down", p);
            }
            else
            {
                PointerLine(frameIndex, "down", p);
                PointerLine(frameIndex, "up", p);
            }
        }
        else if (down)
        {
            PointerLine(frameIndex, "down", p);
        }
        else if (up)
        {
            PointerLine(frameIndex, "up", p);
        }
        else if (p != last.PointerViewport)
        {
            // Down and up lines already carry the position, so a move line is needed only when the
            // pointer moved without an edge.
            PointerLine(frameIndex, "move", p);
        }
    }

    /// <summary>
    /// Writes the enum name, which InputKeys.TryParse looks up when the script is read.
    /// </summary>
    private void KeyLine(long frameIndex, string edge, InputKey key)
    {
        writer.Write(frameIndex.ToString(CultureInfo.InvariantCulture));
        writer.Write(" key ");
        writer.Write(edge);
        writer.Write(' ');
        writer.WriteLine(InputKeys.Name(key));
    }

    private void PointerLine(long frameIndex, string edge, Vector2 p)
    {
        writer.Write(frameIndex.ToString(CultureInfo.InvariantCulture));
        writer.Write(" pointer ");
        writer.Write(edge);
        writer.Write(' ');
        WritePair(writer, p);
        writer.WriteLine();
    }

    private void Line(long frameIndex, string what, Vector2 v)
    {
        writer.Write(frameIndex.ToString(CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.Write(what);
        writer.Write(' ');
        WritePair(writer, v);
        writer.WriteLine();
    }

    // The shortest text that parses back to the same float.
    private static void WritePair(TextWriter w, Vector2 v)
    {
        // The invariant culture keeps '.' as the decimal mark: 0.5 written as "0,5" would be
        // refused by the parser.
        w.Write(v.X.ToString("R", CultureInfo.InvariantCulture));
        w.Write(' ');
        w.Write(v.Y.ToString("R", CultureInfo.InvariantCulture));
    }
}
