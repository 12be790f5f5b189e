/*
 * Turns hex colour codes into RGBA vectors by reading them as one 32-bit number and splitting off
 * its bytes, and replaces or drops a colour's alpha.
 */
using System.Globalization;
using System.Numerics;

namespace RoverRocket.Platform.Rendering;

/// <summary>Colours are RGBA vectors with components in 0..1; these helpers read the designers' hex codes.</summary>
public static class Rgba
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Vector4 Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length is tested separately because the parse alone would also accept shorter codes
        // such as FFF.
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            throw new FormatException($"'{hex}' is not a colour; write it as #RRGGBB or #RRGGBBAA.");
        }
        if (s.Length == 6)
        {
            // Six digits carry no alpha, so an opaque one is appended: FF8000 becomes FF8000FF and
            // unpacks like an eight-digit code.
            v = (v << 8) | 0xFF;
        }
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static Vector4 Hex(string hex, float alpha) => WithAlpha(Hex(hex), alpha);

    public static Vector4 WithAlpha(Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);

    public static Vector3 Rgb(Vector4 color) => new(color.X, color.Y, color.Z);
}
