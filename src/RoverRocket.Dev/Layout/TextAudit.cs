using System.Globalization;
using RoverRocket.Desktop;
using RoverRocket.Desktop.UI;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Dev.Layout;

/// <summary>
/// Says, from the pixels of a drawn frame, which texts do not read: letters too small (capitals under
/// <see cref="MinCapPixels"/> tall), or too close in brightness to what lies right round them (under
/// <see cref="MinContrast"/>:1). The letters are found in a mask frame of the same texts drawn white on black, and
/// compared with the ring of pixels bordering them: the ground, the sky, a plate or the text's own rim, whatever the
/// eye sees its edges against.
/// </summary>
public static class TextAudit
{
    /// <summary>The least contrast between a text's letters and their surround, as the ratio of relative luminances (plus 0.05 each).</summary>
    public const float MinContrast = 4.5f;

    /// <summary>The least height of a text's capital letters, in pixels.</summary>
    public const float MinCapPixels = 12f;

    /// <summary>Share of the bordering ring that may fall short of the contrast (anti-aliased corners, a stray pixel of a neighbour).</summary>
    public const float RingShareAllowedShort = 0.1f;

    // Mask values (0..255) from which a pixel is inside a letter, and under which it is outside every letter.
    private const int LetterCore = 230;
    private const int LetterEdge = 128;
    private const int Outside = 8;

    /// <summary>How far round the letters their surround is read, in pixels: a twentieth of the font size, at least one.</summary>
    public static int RingPixels(float fontPixels) => Math.Max(1, (int)MathF.Round(fontPixels * 0.05f));

    /// <summary>The relative luminance of an sRGB colour (0 black to 1 white).</summary>
    public static float Luminance(byte r, byte g, byte b) => 0.2126f * Linear(r) + 0.7152f * Linear(g) + 0.0722f * Linear(b);

    /// <summary>The contrast ratio of two relative luminances, 1 (none) to 21 (black on white).</summary>
    public static float Ratio(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    /// <summary>Every fault of the frame's texts, one line each, naming the text; texts hidden on purpose or passing by are let be.</summary>
    public static List<string> Check(IReadOnlyList<DrawnText> texts, FramePixels frame, FramePixels mask)
    {
        var faults = new List<string>();
        var c = CultureInfo.InvariantCulture;
        foreach (var text in texts)
        {
            if (text.Covered || text.Passing || string.IsNullOrWhiteSpace(text.Text))
            {
                continue;
            }
            // A text shown smaller than it is made is scaling in or out (a banner, a card): its size is read at rest.
            if (text.CapPixels < MinCapPixels - 0.05f && !ScaledDown(text))
            {
                faults.Add(string.Create(c, $"text under {MinCapPixels:0} px cap height ({text.CapPixels:0.0} px): {NameOf(text)}"));
            }
            if (Contrast(text, frame, mask) is { } contrast && contrast < MinContrast)
            {
                faults.Add(string.Create(c, $"text under {MinContrast:0.0}:1 contrast ({contrast:0.00}:1): {NameOf(text)}"));
            }
        }
        return faults;
    }

    /// <summary>
    /// The contrast of <paramref name="text"/>'s letters, as drawn in <paramref name="frame"/>, against the ring of pixels
    /// bordering them: the ring's share <see cref="RingShareAllowedShort"/> with the least contrast is let go. Null when
    /// none of its letters is on screen.
    /// </summary>
    public static float? Contrast(in DrawnText text, FramePixels frame, FramePixels mask)
    {
        int ring = RingPixels(text.Pixels);
        int x0 = Math.Max(0, (int)MathF.Floor(text.Position.X) - ring - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(text.Position.Y) - ring - 1);
        int x1 = Math.Min(Math.Min(frame.Width, mask.Width), (int)MathF.Ceiling(text.Position.X + text.Extent.X) + ring + 1);
        int y1 = Math.Min(Math.Min(frame.Height, mask.Height), (int)MathF.Ceiling(text.Position.Y + text.Extent.Y) + ring + 1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return null;
        }
        var letters = new List<float>();
        var edge = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int m = MaskAt(mask, x0 + x, y0 + y);
                edge[y * w + x] = m >= LetterEdge;
                if (m >= LetterCore)
                {
                    letters.Add(LuminanceAt(frame, x0 + x, y0 + y));
                }
            }
        }
        if (letters.Count == 0)
        {
            for (int i = 0; i < edge.Length; i++)
            {
                if (edge[i])
                {
                    letters.Add(LuminanceAt(frame, x0 + i % w, y0 + i / w));
                }
            }
        }
        if (letters.Count == 0)
        {
            return null;
        }
        letters.Sort();
        float letter = letters[letters.Count / 2];

        var near = Dilate(edge, w, h, ring);
        var ratios = new List<float>();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (near[y * w + x] && MaskAt(mask, x0 + x, y0 + y) <= Outside)
                {
                    ratios.Add(Ratio(letter, LuminanceAt(frame, x0 + x, y0 + y)));
                }
            }
        }
        if (ratios.Count == 0)
        {
            return null;
        }
        ratios.Sort();
        return ratios[(int)(ratios.Count * RingShareAllowedShort)];
    }

    /// <summary>How a fault line names a text: what it is, its words and, for a text of the scene, where it hangs.</summary>
    public static string NameOf(in DrawnText text)
    {
        string quoted = "\"" + text.Text + "\"";
        return text.Kind switch
        {
            DrawnTextKind.WorldLabel when text.Source is Component label => $"3D label {quoted} of {PathOf(label.Object)}",
            DrawnTextKind.Popup => $"popup {quoted}",
            DrawnTextKind.PauseMenu => $"pause menu text {quoted}",
            DrawnTextKind.SaveNotice => $"save notice {quoted}",
            _ when text.Source is Component ui => $"{(InWorldPanel(ui.Object) ? "world panel text" : "text")} {quoted} of {PathOf(ui.Object)}",
            _ => $"text {quoted}",
        };
    }

    // The pixels within `ring` of any letter pixel, both ways, in two passes.
    private static bool[] Dilate(bool[] on, int w, int h, int ring)
    {
        var across = new bool[on.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool any = false;
                for (int dx = Math.Max(0, x - ring); dx <= Math.Min(w - 1, x + ring) && !any; dx++)
                {
                    any = on[y * w + dx];
                }
                across[y * w + x] = any;
            }
        }
        var both = new bool[on.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool any = false;
                for (int dy = Math.Max(0, y - ring); dy <= Math.Min(h - 1, y + ring) && !any; dy++)
                {
                    any = across[dy * w + x];
                }
                both[y * w + x] = any;
            }
        }
        return both;
    }

    private static int MaskAt(FramePixels mask, int x, int y) => mask.Rgba[(y * mask.Width + x) * 4 + 1];

    private static float LuminanceAt(FramePixels frame, int x, int y)
    {
        int i = (y * frame.Width + x) * 4;
        return Luminance(frame.Rgba[i], frame.Rgba[i + 1], frame.Rgba[i + 2]);
    }

    private static float Linear(byte v)
    {
        float c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static bool ScaledDown(in DrawnText text)
    {
        if (text.Source is not Component c)
        {
            return false;
        }
        float scale = 1f;
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            scale *= o.Transform.LocalScale.Y;
        }
        return scale < 0.98f;
    }

    private static bool InWorldPanel(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<WorldPanel>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p is not null && names.Count < 4; p = p.Parent)
        {
            names.Add(p.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
