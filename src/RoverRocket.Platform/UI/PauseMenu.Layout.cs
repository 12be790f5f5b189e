using System.Numerics;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.UI;

// Where the menu's card, texts and buttons sit: scaled by the window's shorter side, centred, fitted for the tallest page.
public sealed partial class PauseMenu
{
    /// <summary>Where the page's parts sit: pixels per layout unit and the column's top left corner in pixels.</summary>
    private readonly record struct Placement(float Scale, Vector2 Origin);

    // Layout units are pixels when the window's shorter side is 576.
    private const float ReferenceShortSide = 576f;
    private const float ColumnWidth = 440f;
    private const float ButtonWidth = 340f;
    private const float ButtonHeight = 86f;
    // Gaps are tight enough that six buttons still stand a tenth of the shorter side tall in a square window.
    private const float ButtonGap = 16f;
    private const float TitlePixels = 56f;
    private const float NotePixels = 26f;
    private const float LabelPixels = 36f;
    private const float TitleGap = 32f;
    private const float NoteGap = 28f;
    private const float Padding = 32f;
    private const float FooterPixels = 20f;
    // Never smaller than this many pixels, so its capitals stand 12 px tall however small the card is made.
    private const float FooterLeastPixels = 19f;
    // The footer stands in the window's bottom margin, under every page's card, at most this share of the margin tall.
    private const float FooterShareOfMargin = 0.6f;

    // Kept clear at the window's edges, as a share of its shorter side.
    private const float MarginShare = 0.06f;

    /// <summary>The card behind the page, in window pixels; every text and button lies inside it.</summary>
    public Rect Panel(ScreenInfo screen)
    {
        var f = Layout(screen);
        float pad = Padding * f.Scale;
        return new Rect(f.Origin.X - pad, f.Origin.Y - pad, ColumnWidth * f.Scale + 2f * pad, ColumnHeight() * f.Scale + 2f * pad);
    }

    /// <summary>The page's title.</summary>
    public PauseMenuText Title(ScreenInfo screen)
    {
        var f = Layout(screen);
        return Text(Page.Title, f, 0f, TitlePixels);
    }

    /// <summary>The line under the title, or null when the page has none.</summary>
    public PauseMenuText? Note(ScreenInfo screen)
    {
        return Page.Note is { } note ? Text(note, Layout(screen), TitlePixels + NoteGap, NotePixels) : null;
    }

    /// <summary>The footer line, centred in the margin under the card, or null when the menu has none.</summary>
    public PauseMenuText? FooterText(ScreenInfo screen)
    {
        if (string.IsNullOrEmpty(Footer))
        {
            return null;
        }
        float margin = MarginShare * MathF.Min(screen.Width, screen.Height);
        float pixels = MathF.Max(FooterLeastPixels, MathF.Min(FooterPixels * Layout(screen).Scale, margin * FooterShareOfMargin));
        return new PauseMenuText(Footer, new Vector2(screen.Width * 0.5f, screen.Height - margin * 0.5f), pixels);
    }

    /// <summary>Button <paramref name="index"/> of the page showing, top to bottom.</summary>
    public PauseMenuButton Button(int index, ScreenInfo screen)
    {
        var item = Page.Items[index];
        var f = Layout(screen);
        float top = ButtonsTop() + index * (ButtonHeight + ButtonGap);
        var centre = f.Origin + new Vector2(ColumnWidth * 0.5f, top + ButtonHeight * 0.5f) * f.Scale;
        var size = new Vector2(ButtonWidth, ButtonHeight) * f.Scale;
        var rect = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        float? level = item.Kind == MenuItemKind.Slider ? item.Level!() : null;
        return new PauseMenuButton(new PauseMenuText(item.Label, centre, LabelPixels * f.Scale), rect, item.Color, index == FocusIndex, level);
    }

    private int ButtonAt(Vector2 p, ScreenInfo screen)
    {
        for (int i = 0; i < ButtonCount; i++)
        {
            if (Button(i, screen).Screen.Contains(p))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Scales the page by the window's shorter side, but never so far that the card leaves the margin, and centres it.
    /// </summary>
    private Placement Layout(ScreenInfo screen)
    {
        float w = screen.Width;
        float h = screen.Height;
        float shortSide = MathF.Min(w, h);
        float margin = MarginShare * shortSide;
        float cardWidth = ColumnWidth + 2f * Padding;
        // Fitted for the tallest page, so buttons keep their size from page to page.
        float cardHeight = TallestColumn() + 2f * Padding;
        float scale = MathF.Min(shortSide / ReferenceShortSide, MathF.Min((w - 2f * margin) / cardWidth, (h - 2f * margin) / cardHeight));
        scale = MathF.Max(scale, 0.01f);
        var origin = new Vector2(w - ColumnWidth * scale, h - ColumnHeight() * scale) * 0.5f;
        return new Placement(scale, origin);
    }

    private float ButtonsTop() => ButtonsTop(Page);

    private float ColumnHeight() => ColumnHeight(Page);

    private float TallestColumn()
    {
        float tallest = 0f;
        for (int i = 0; i < pages.Length; i++)
        {
            tallest = MathF.Max(tallest, ColumnHeight(pages[i]));
        }
        return tallest;
    }

    // A page with a note under its title starts its buttons below the note.
    private static float ButtonsTop(MenuPage p) => p.Note is null ? TitlePixels + TitleGap : TitlePixels + NoteGap + NotePixels + TitleGap;

    private static float ColumnHeight(MenuPage p)
    {
        int count = p.Items.Count;
        return ButtonsTop(p) + count * ButtonHeight + (count - 1) * ButtonGap;
    }

    private static PauseMenuText Text(string text, Placement f, float top, float pixels) =>
        new(text, f.Origin + new Vector2(ColumnWidth * 0.5f, top + pixels * 0.5f) * f.Scale, pixels * f.Scale);
}
