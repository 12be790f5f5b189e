using System.Globalization;
using System.Text;

namespace RoverRocket.Platform.Diagnostics;

/// <summary>
/// Text from outside (a file's bytes, a path, an option's value) made safe to print on one line of a terminal: control
/// characters become <c>\xNN</c>, so a binary file never moves the cursor, clears the screen or breaks the line.
/// </summary>
public static class Printable
{
    /// <summary>Characters of an outside word quoted in a message before it is cut short.</summary>
    public const int QuotedChars = 40;

    /// <summary><paramref name="text"/> with every control character written as <c>\xNN</c>; the same string when it has none.</summary>
    public static string Of(string text)
    {
        int first = FirstControl(text);
        if (first < 0)
        {
            return text;
        }
        var builder = new StringBuilder(text.Length + 8);
        builder.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            Append(builder, text[i]);
        }
        return builder.ToString();
    }

    /// <summary>
    /// A word to quote in a message: escaped as <see cref="Of"/> does, and cut after <paramref name="maxChars"/>
    /// characters with "..." and the full length, so a 16 MB line never fills the terminal.
    /// </summary>
    public static string Word(string text, int maxChars = QuotedChars)
    {
        if (text.Length <= maxChars)
        {
            return Of(text);
        }
        return Of(text[..maxChars]) + "... (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    private static int FirstControl(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i]))
            {
                return i;
            }
        }
        return -1;
    }

    private static void Append(StringBuilder builder, char c)
    {
        if (!char.IsControl(c))
        {
            builder.Append(c);
            return;
        }
        // Controls are U+0000..U+001F and U+007F..U+009F: two hex digits always suffice.
        builder.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
    }
}
