using System.Globalization;
using System.Numerics;

namespace RoverRocket.Platform.UI;

/// <summary>Colours are RGBA in 0..1 (as <see cref="Vector4"/>), the same as the camera's clear colour.</summary>
public static class UiColor
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Vector4 Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; <paramref name="alpha"/> replaces the alpha of the six-digit form.</summary>
    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            throw new FormatException($"'{hex}' is not a colour; write #RRGGBB or #RRGGBBAA.");
        }
        if (s.Length == 6)
        {
            return new Vector4(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
        }
        return new Vector4(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public static Vector4 WithAlpha(this Vector4 c, float alpha) => new(c.X, c.Y, c.Z, alpha);

    /// <summary>Scales brightness, keeping alpha (pressed buttons darken a little).</summary>
    public static Vector4 Shade(this Vector4 c, float factor) => new(c.X * factor, c.Y * factor, c.Z * factor, c.W);

    /// <summary>
    /// How the text of a switched-off control looks: grey, as opaque as it was, light text staying light and dark text
    /// dark, so a price the player cannot pay yet still reads on the control's greyed face (or a dark label on its plate).
    /// </summary>
    public static Vector4 GreyedText(this Vector4 c)
    {
        float grey = 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
        grey = grey >= 0.5f ? 0.6f + grey * 0.25f : 0.1f + grey * 0.3f;
        return new Vector4(grey, grey, grey, c.W);
    }

    /// <summary>How a switched-off control looks: washed towards grey and half transparent.</summary>
    public static Vector4 Greyed(this Vector4 c)
    {
        float grey = 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
        grey = 0.35f + grey * 0.4f;
        return new Vector4(grey, grey, grey, c.W * 0.7f);
    }
}
