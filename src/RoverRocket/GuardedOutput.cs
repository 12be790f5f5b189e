using System.Text;
using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>
/// Standard output that never throws: a write that fails (a full disk behind <c>&gt; file</c>, a closed pipe) is
/// remembered in <see cref="Failure"/> and every later write is dropped, so a game never stops over its start line.
/// The command decides what the lost output costs. Safe to write from any thread.
/// </summary>
public sealed class GuardedOutput(TextWriter inner) : TextWriter
{
    private readonly object gate = new();

    /// <summary>Why the output could not be written, from the first failure on; null while every write went through.</summary>
    public string? Failure { get; private set; }

    /// <inheritdoc/>
    public override Encoding Encoding => inner.Encoding;

    /// <inheritdoc/>
    public override void Write(char value) => Guard(value, static (writer, c) => writer.Write(c));

    /// <inheritdoc/>
    public override void Write(string? value) => Guard(value, static (writer, text) => writer.Write(text));

    /// <inheritdoc/>
    public override void WriteLine(string? value) => Guard(value, static (writer, text) => writer.WriteLine(text));

    /// <inheritdoc/>
    public override void Flush() => Guard(0, static (writer, _) => writer.Flush());

    // Static writers and their argument passed along, so a line costs no allocation.
    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        lock (gate)
        {
            if (Failure is not null)
            {
                return;
            }
            try
            {
                write(inner, value);
            }
            catch (IOException e)
            {
                Failure = IoCause.Of(e);
            }
        }
    }
}
