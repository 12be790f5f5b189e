using System.Text;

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
    public override void Write(char value)
    {
        lock (gate)
        {
            if (Failure is null)
            {
                try
                {
                    inner.Write(value);
                }
                catch (IOException e)
                {
                    Fail(e);
                }
            }
        }
    }

    /// <inheritdoc/>
    public override void Write(string? value)
    {
        lock (gate)
        {
            if (Failure is null)
            {
                try
                {
                    inner.Write(value);
                }
                catch (IOException e)
                {
                    Fail(e);
                }
            }
        }
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value)
    {
        lock (gate)
        {
            if (Failure is null)
            {
                try
                {
                    inner.WriteLine(value);
                }
                catch (IOException e)
                {
                    Fail(e);
                }
            }
        }
    }

    /// <inheritdoc/>
    public override void Flush()
    {
        lock (gate)
        {
            if (Failure is null)
            {
                try
                {
                    inner.Flush();
                }
                catch (IOException e)
                {
                    Fail(e);
                }
            }
        }
    }

    private void Fail(IOException e) => Failure = RoverRocket.Platform.Storage.IoCause.Of(e);
}
