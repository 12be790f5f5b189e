using System.Numerics;
using Raylib_cs;

namespace RoverRocket.Desktop.UI;

/// <summary>Where a drawn text comes from, for the names tools give it.</summary>
public enum DrawnTextKind
{
    /// <summary>A text of a canvas: the HUD, a world panel, a card.</summary>
    Canvas,
    /// <summary>A text fixed at a world point.</summary>
    WorldLabel,
    Popup,
    PauseMenu,
    SaveNotice,
}

/// <summary>
/// One text as the window drew it: its top-left corner and measured extent in pixels, the font size and the height
/// of its capital letters there. <see cref="Source"/> is the component that asked for it (a UI text, a 3D label), if
/// any. <see cref="Covered"/>: something drawn later over the whole window (a fade, the pause menu's backdrop) hides
/// it on purpose. <see cref="Passing"/>: it is on its way in or out (a popup popping up or fading away).
/// </summary>
public readonly record struct DrawnText(
    string Text, DrawnTextKind Kind, object? Source, Vector2 Position, Vector2 Extent, float Pixels, float CapPixels, bool Covered, bool Passing);

/// <summary>
/// The texts of one frame, kept while <see cref="Recording"/> is on, so a tool can audit the frame as drawn: how large
/// each text is and, with <see cref="DrawMask"/>, which pixels are its letters. Off in play, where it costs nothing.
/// </summary>
public sealed class DrawnTexts
{
    private readonly List<DrawnText> texts = new();
    private readonly List<(Font Font, float Spacing, float BoldOffset)> looks = new();
    private readonly Dictionary<uint, float> capShares = new();

    /// <summary>Keep each frame's texts from the next frame on.</summary>
    public bool Recording { get; set; }

    /// <summary>The texts of the last frame drawn while recording, in drawing order.</summary>
    public IReadOnlyList<DrawnText> Texts => texts;

    /// <summary>Called as a frame starts drawing: the frame before is forgotten.</summary>
    internal void BeginFrame()
    {
        texts.Clear();
        looks.Clear();
    }

    /// <summary>
    /// Notes a text drawn with its top-left corner at <paramref name="position"/>; <paramref name="boldOffset"/> is the
    /// second copy's shift when bold is faked by drawing twice (0 otherwise).
    /// </summary>
    internal void Add(string text, DrawnTextKind kind, object? source, Font font, Vector2 position, float pixels, float spacing, float boldOffset, bool passing = false)
    {
        if (!Recording)
        {
            return;
        }
        var extent = Raylib.MeasureTextEx(font, text, pixels, spacing) + new Vector2(boldOffset, 0f);
        texts.Add(new DrawnText(text, kind, source, position, extent, pixels, pixels * CapShare(font), false, passing));
        looks.Add((font, spacing, boldOffset));
    }

    /// <summary>Marks every text noted so far as hidden under what is being drawn over the whole window.</summary>
    internal void CoverEarlier()
    {
        for (int i = 0; i < texts.Count; i++)
        {
            texts[i] = texts[i] with { Covered = true };
        }
    }

    /// <summary>Draws the letters of every text noted and left in sight, in white and nothing else, where the frame drew them.</summary>
    internal void DrawMask()
    {
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Covered)
            {
                continue;
            }
            var (font, spacing, boldOffset) = looks[i];
            Raylib.DrawTextEx(font, t.Text, t.Position, t.Pixels, spacing, Color.White);
            if (boldOffset > 0f)
            {
                Raylib.DrawTextEx(font, t.Text, t.Position + new Vector2(boldOffset, 0f), t.Pixels, spacing, Color.White);
            }
        }
    }

    /// <summary>A capital letter's height as a share of the font size: the glyph of "H" over the size it was made at.</summary>
    private float CapShare(Font font)
    {
        if (capShares.TryGetValue(font.Texture.Id, out float share))
        {
            return share;
        }
        var glyph = Raylib.GetGlyphInfo(font, 'H');
        share = font.BaseSize > 0 && glyph.Image.Height > 0 ? (float)glyph.Image.Height / font.BaseSize : 0.7f;
        capShares[font.Texture.Id] = share;
        return share;
    }
}
