using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.UI;

/// <summary>
/// Draws the pause menu over the frame while it is open: a dim backdrop, a card, the title, the note and the buttons,
/// the focused one outlined. Every button of a page has its label in one size, the largest at which the longest fits.
/// Draws only.
/// </summary>
/// <param name="rim">The rim font of <paramref name="font"/> (see <see cref="TextOutline.GrowFont"/>), if it has one.</param>
public sealed class PauseMenuLayer(PauseMenu menu, Font font, DrawnTexts? drawnTexts = null, Font? rim = null) : IDrawLayer
{
    /// <summary>The smallest font size a menu text is drawn at, in pixels.</summary>
    public const float MinPixels = 10f;

    /// <summary>Share of a button's width its label may take.</summary>
    public const float LabelShare = 0.92f;

    private static readonly Color Backdrop = new(10, 6, 14, 200);
    private static readonly Color Card = new(28, 22, 36, 250);
    private static readonly Color FocusRing = new(255, 236, 170, 255);
    private static readonly Color LevelTrack = new(0, 0, 0, 90);
    private static readonly Color LevelFill = new(255, 255, 255, 200);
    private static readonly Color FooterTint = new(255, 255, 255, 150);

    /// <summary>The focus ring's colour, for tests that look for it in the frame.</summary>
    public static Color FocusColor => FocusRing;

    public void Draw(Engine engine)
    {
        if (!menu.IsOpen)
        {
            return;
        }
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Backdrop);
        drawnTexts?.CoverEarlier();
        var screen = engine.Screen;
        var panel = menu.Panel(screen);
        Raylib.DrawRectangleRounded(Rl(panel), 0.08f, 8, Card);
        // Texts never run past the card's inner edge, whatever the font's widths.
        float maxWidth = panel.Width * 0.9f;
        Label(menu.Title(screen), maxWidth);
        if (menu.Note(screen) is { } note)
        {
            Label(note, maxWidth);
        }
        float labelPixels = LabelPixels(screen);
        for (int i = 0; i < menu.ButtonCount; i++)
        {
            var button = menu.Button(i, screen);
            var r = button.Screen;
            var c = button.Color;
            if (button.Focused)
            {
                // Outside the button, so its colour still tells which choice it is.
                float ring = MathF.Max(2f, r.Height * 0.06f);
                var outer = new Rect(r.X - ring * 1.5f, r.Y - ring * 1.5f, r.Width + ring * 3f, r.Height + ring * 3f);
                Raylib.DrawRectangleRoundedLinesEx(Rl(outer), 0.4f, 8, ring, FocusRing);
            }
            Raylib.DrawRectangleRounded(Rl(r), 0.35f, 8, new Color(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W)));
            if (button.Level is { } level)
            {
                LevelBar(r, level);
            }
            Label(button.Label with { Pixels = labelPixels }, r.Width * LabelShare);
        }
        if (menu.FooterText(screen) is { } footer)
        {
            Label(footer, screen.Width * 0.9f, FooterTint);
        }
    }

    /// <summary>The size every button label of the page showing is drawn at: the largest at which each fits its button.</summary>
    public float LabelPixels(ScreenInfo screen)
    {
        float pixels = float.MaxValue;
        for (int i = 0; i < menu.ButtonCount; i++)
        {
            var button = menu.Button(i, screen);
            pixels = MathF.Min(pixels, Fitted(button.Label, button.Screen.Width * LabelShare));
        }
        return pixels == float.MaxValue ? MinPixels : pixels;
    }

    /// <summary>A volume's level as a thin bar along the button's foot, under its label.</summary>
    private static void LevelBar(in Rect r, float level)
    {
        float inset = r.Height * 0.3f;
        float height = MathF.Max(3f, r.Height * 0.07f);
        var track = new Rect(r.X + inset, r.Bottom - height * 2.2f, r.Width - 2f * inset, height);
        Raylib.DrawRectangleRounded(Rl(track), 1f, 6, LevelTrack);
        if (level > 0f)
        {
            Raylib.DrawRectangleRounded(Rl(track with { Width = track.Width * Math.Clamp(level, 0f, 1f) }), 1f, 6, LevelFill);
        }
    }

    private void Label(in PauseMenuText text, float maxWidth) => Label(text, maxWidth, Color.RayWhite);

    private void Label(in PauseMenuText text, float maxWidth, Color tint)
    {
        float px = Fitted(text, maxWidth);
        var extent = Raylib.MeasureTextEx(font, text.Text, px, 0f);
        var at = text.Centre - extent / 2f;
        TextOutline.Draw(font, rim, text.Text, at, px, 0f, tint.A);
        Raylib.DrawTextEx(font, text.Text, at, px, 0f, tint);
        drawnTexts?.Add(text.Text, DrawnTextKind.PauseMenu, null, font, at, px, 0f, 0f);
    }

    /// <summary>The text's size, made smaller if need be so it fits in <paramref name="maxWidth"/> pixels.</summary>
    private float Fitted(in PauseMenuText text, float maxWidth)
    {
        float px = MathF.Max(MinPixels, text.Pixels);
        var extent = Raylib.MeasureTextEx(font, text.Text, px, 0f);
        return extent.X > maxWidth && extent.X > 0f ? MathF.Max(MinPixels, px * maxWidth / extent.X) : px;
    }

    private static Rectangle Rl(in Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
