/*
 * Pins down the text format of input scripts: what Parse turns each line into, how it reports a
 * bad one, and where Load stops reading. The parsing tests hand text straight to Parse and compare
 * whole event lists, or catch an InputScriptException and check its line number and message. The
 * loading tests go through the file system instead, once with a temporary file sized around the
 * limit and once with a device that has no end. Tests share no state, so they can run in any
 * order.
 */
using System.Numerics;
using RoverRocket.Platform.Input;

namespace RoverRocket.Platform.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Parse_ReadsEveryKind_SkippingCommentsAndBlankLines()
    {
        // The mixed case of "KEY UP space" and "padA" is deliberate: words and key names must
        // match whatever their case, and a # ends the line's content even after an event.
        var script = InputScript.Parse("""
            # a drive, a jump and a tap
            120 joy 0.5 -1

            300 key down Space   # jump
            301 KEY UP space
            302 key down padA    # the pad's buttons are keys
            400 pointer down 0.25 0.75
            405 pointer move 0.3 0.7
            410 pointer up
            411 pointer up 0.5 0.5
            """);

        // Events compare by value, so each field counts. A pointer up without coordinates carries
        // HasPosition: false, which tells its zero vector apart from a real position in the
        // corner.
        Assert.Equal(
        [
            new InputEvent(120, InputEventKind.Joy, new Vector2(0.5f, -1f)),
            new InputEvent(300, InputEventKind.KeyDown, Vector2.Zero, InputKey.Space),
            new InputEvent(301, InputEventKind.KeyUp, Vector2.Zero, InputKey.Space),
            new InputEvent(302, InputEventKind.KeyDown, Vector2.Zero, InputKey.PadA),
            new InputEvent(400, InputEventKind.PointerDown, new Vector2(0.25f, 0.75f)),
            new InputEvent(405, InputEventKind.PointerMove, new Vector2(0.3f, 0.7f)),
            new InputEvent(410, InputEventKind.PointerUp, Vector2.Zero, HasPosition: false),
            new InputEvent(411, InputEventKind.PointerUp, new Vector2(0.5f, 0.5f)),
        ], script.Events);
        Assert.Equal(411, script.LastFrame);
    }

    [Fact]
    public void Parse_OfItsOwnText_GivesTheSameEvents()
    {
        // 0.123456789 has more digits than a float holds. ToString must still write enough of them
        // for a second Parse to reach the same float, or the lists differ.
        var script = InputScript.Parse("0 joy 0.1 0.2\n5 key down F5\n6 key down PadStart\n7 pointer down 0.123456789 1\n8 pointer up\n");
        Assert.Equal(script.Events, InputScript.Parse(script.ToString()).Events);
    }

    [Theory]
    [InlineData("10 joy 0 0\nten key down R", 2, "'ten' is not a frame number")]
    [InlineData("1 jump", 1, "'jump' is not an event kind")]
    [InlineData("\n\n5", 3, "event kind is missing")]
    [InlineData("4 joy 0.5", 1, "expected 'FRAME joy H V'")]
    [InlineData("4 joy 1.5 0", 1, "H 1.5 is outside -1..1")]
    [InlineData("4 joy 0 NaN", 1, "V 'NaN' is not a number")]
    [InlineData("# comment\n4 key press R", 2, "'press' is not down or up")]
    [InlineData("4 key down Ctrl", 1, "'Ctrl' is not a key; known keys: R, Space")]
    [InlineData("4 pointer down 0.5", 1, "expected 'FRAME pointer down X Y'")]
    [InlineData("4 pointer down 0.5 1.2", 1, "Y 1.2 is outside 0..1")]
    [InlineData("4 pointer drag 0 0", 1, "'drag' is not a pointer event")]
    [InlineData("4 pointer up 0.5", 1, "pointer up [X Y]")]
    [InlineData("9 key down R\n8 key up R", 2, "frame 8 comes after frame 9")]
    [InlineData("-3 key down R", 1, "'-3' is not a frame number")]
    public void Parse_BadLine_NamesItsLineNumberAndTheProblem(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));
        // The number is checked as a property and again inside the message, since callers may use
        // either.
        Assert.Equal(line, e.LineNumber);
        Assert.StartsWith($"run.txt:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Parse_BadLineOfBinaryBytes_EscapesThemAndCutsALongWordShort()
    {
        // The first word is 5 characters plus 5000 NULs, hence the 5005 expected below. NUL is not
        // white space, so the word runs unbroken up to " joy".
        string text = "\u0001\u001b[2J" + new string('\0', 5000) + " joy 0 0";

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "bin\u0007.txt"));

        Assert.StartsWith("bin\\x07.txt:1: '\\x01\\x1B[2J\\x00", e.Message);
        Assert.Contains("(5005 characters)", e.Message);
        // The bell in the file name counts here as well: name and quoted word must both be
        // escaped.
        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.True(e.Message.Length < 400, $"the message runs to {e.Message.Length} characters");
    }

    /// <summary>
    /// MaxFileBytes itself is still accepted; one byte more is refused.
    /// </summary>
    [Theory]
    [InlineData(InputScript.MaxFileBytes, false)]
    [InlineData(InputScript.MaxFileBytes + 1, true)]
    public void Load_AFileOverSixteenMegabytes_IsRefusedInOneLine(int bytes, bool refused)
    {
        var path = Path.Combine(Path.GetTempPath(), "rr-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // One comment line of the given size: the largest script that still reads.
            using (var file = File.Create(path))
            {
                file.WriteByte((byte)'#');
                // The # and the newline take one byte each, so bytes - 2 fillers bring the file to
                // exactly the size asked for.
                file.Write(Enumerable.Repeat((byte)'x', bytes - 2).ToArray());
                file.WriteByte((byte)'\n');
            }

            if (refused)
            {
                var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
                Assert.Equal($"{path}: the file is larger than 16 MB; an input script is plain text, one event a line.", e.Message);
            }
            else
            {
                Assert.Empty(InputScript.Load(path).Events);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Load_ADeviceThatNeverEnds_StopsReadingAtTheLimit()
    {
        // Systems without this device pass here with nothing checked.
        if (!File.Exists("/dev/zero"))
        {
            return;
        }

        // The device never reports an end, so Load returns only if it counts the bytes as it reads
        // them.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero"));

        Assert.Contains("larger than 16 MB", e.Message);
    }
}
