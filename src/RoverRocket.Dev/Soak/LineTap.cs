/*
 * Splits written text at '\n': both Write overloads collect the unfinished line in one shared
 * buffer, which Emit hands to the callback without its line ending and clears.
 */
using System.Text;

namespace RoverRocket.Dev.Soak;

/// <summary>A text writer that hands each finished line to a callback, optionally passing everything on to another writer.</summary>
public sealed class LineTap(Action<string> line, TextWriter? forward = null) : TextWriter
{
    private readonly StringBuilder pending = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        forward?.Write(value);
        if (value == '\n')
        {
            Emit();
        }
        else if (value != '\r')
        {
            pending.Append(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
        {
            return;
        }
        forward?.Write(value);
        int from = 0;
        // One string may finish several lines: "a\nb\nc" emits "a" and "b" and leaves "c" pending.
        for (int i = value.IndexOf('\n'); i >= 0; i = value.IndexOf('\n', from))
        {
            pending.Append(value, from, i - from);
            Emit();
            from = i + 1;
        }
        pending.Append(value, from, value.Length - from);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    /// <summary>
    /// An unfinished last line stays pending; only a '\n' sends it to the callback.
    /// </summary>
    public override void Flush() => forward?.Flush();

    private void Emit()
    {
        // The string overload buffers '\r', so a "\r\n" ending leaves one here, even when split
        // across writes.
        if (pending.Length > 0 && pending[^1] == '\r')
        {
            pending.Length--;
        }
        line(pending.ToString());
        pending.Clear();
    }
}
