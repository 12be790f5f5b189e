using System.Numerics;
using System.Text;
using Raylib_cs;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;
using UiRectangle = RoverRocket.Platform.UI.Rect;

namespace RoverRocket.Desktop.UI;

/// <summary>
/// Draws the user interface in window pixels: 3D labels, then every canvas in sort order (each in hierarchy order, the
/// joystick where it sits in its canvas), then popups on top. Create it after the window opened: it loads a TrueType
/// font from the system (the built-in font when none is found). Draws only; all layout and input live in the platform.
/// </summary>
public sealed unsafe class RaylibUiLayer : IDrawLayer, IUiVisitor, IDisposable
{
    /// <summary>Glyphs are rasterised this tall and scaled down with mipmaps, so large and small text both stay smooth.</summary>
    public const int FontRasterPixels = 72;

    /// <summary>
    /// Tried from top to bottom, and the first file that loads wins. The paths cover common Linux,
    /// Windows and macOS locations.
    /// </summary>
    private static readonly string[] RegularFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>
    /// Searched independently of the regular list, so the bold face can come from another family.
    /// </summary>
    private static readonly string[] BoldFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>
    /// Steps in a full turn. It also sizes the outline buffer, so the two change together.
    /// </summary>
    private const int CircleSegments = 48;

    private static readonly Vector4 MarkBadge = UiColor.Hex("#1B1420", 0.92f);

    // Opacity from which a fade over the whole window counts as hiding what is under it (out of 255).
    private const byte CoveringAlpha = 12;

    private readonly Font regular;
    private readonly Font bold;
    private readonly bool ownsRegular;
    private readonly bool ownsBold;
    private readonly Font? regularRim;
    private readonly Font? boldRim;
    private readonly byte[] utf8 = new byte[1024];
    private readonly Vector2[] outline = new Vector2[CircleSegments + 2];
    private readonly DrawnTexts? drawn;
    private bool showMarks;

    /// <param name="regularFont">A .ttf to use instead of the system search.</param>
    /// <param name="boldFont">A bold .ttf to use instead of the system search.</param>
    /// <param name="drawnTexts">Where the texts drawn are noted for tools that audit the frame, if anywhere.</param>
    public RaylibUiLayer(string? regularFont = null, string? boldFont = null, DrawnTexts? drawnTexts = null)
    {
        drawn = drawnTexts;
        ownsRegular = TryLoad(regularFont is null ? RegularFonts : [regularFont], out regular);
        ownsBold = TryLoad(boldFont is null ? BoldFonts : [boldFont], out bold);
        if (!ownsRegular)
        {
            regular = Raylib.GetFontDefault();
        }
        if (!ownsBold)
        {
            bold = regular;
        }
        regularRim = ownsRegular ? TextOutline.GrowFont(regular) : null;
        boldRim = ownsBold ? TextOutline.GrowFont(bold) : regularRim;
    }

    /// <summary>A TrueType font was found; otherwise text uses the built-in bitmap font.</summary>
    public bool HasTrueTypeFont => ownsRegular;

    /// <summary>A separate bold face was found; otherwise bold text is drawn twice, a pixel apart.</summary>
    public bool HasBoldFont => ownsBold;

    /// <summary>The bold face (or the built-in font), for overlays drawn outside a canvas.</summary>
    public Font BoldFont => bold;

    /// <summary>The rim font of <see cref="BoldFont"/> (see <see cref="TextOutline.GrowFont"/>), or null with the built-in font.</summary>
    public Font? BoldRim => boldRim;

    public void Draw(Engine engine)
    {
        var ui = engine.GetService<UiSystem>();
        if (ui is null)
        {
            return;
        }
        DrawLabels(ui);
        // Copied before the walk because DrawMark, reached through Visit, reads the field and has
        // no access to the UiSystem.
        showMarks = ui.ShowMarks;
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            UiSystem.Walk(canvases[i], this);
        }
        // Gains fly over the HUD, never under it.
        DrawPopups(ui);
    }

    public void Visit(UiRect rect, in UiNode node)
    {
        var comps = rect.Object.Components;
        // A pressed button shades the images on its own object; child objects are visited
        // separately and look up their own button.
        bool pressed = rect.Object.GetComponent<UiButton>() is { IsPressed: true };
        // Components paint in list order, so a text listed after an image on the same object lies
        // on top of it.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiImage { IsLive: true } image:
                    DrawImage(image, node, pressed);
                    break;
                case UiText { IsLive: true } text:
                    DrawUiText(text, node);
                    break;
                case UiJoystick { IsLive: true, IsActive: true } joystick:
                    DrawJoystick(joystick, node);
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (regularRim is { } regularGrown)
        {
            Raylib.UnloadFont(regularGrown);
        }
        if (boldRim is { } boldGrown && ownsBold)
        {
            Raylib.UnloadFont(boldGrown);
        }
        if (ownsRegular)
        {
            Raylib.UnloadFont(regular);
        }
        if (ownsBold)
        {
            Raylib.UnloadFont(bold);
        }
    }

    // ---- canvas parts ----

    private void DrawImage(UiImage image, in UiNode node, bool pressed)
    {
        var c = image.color;
        if (pressed)
        {
            c = c.Shade(0.85f);
        }
        var color = ToColor(c, node.Alpha, node.Greyed && !image.KeepsColour);
        if (color.A == 0)
        {
            return;
        }
        var r = node.Screen;
        if (drawn is { Recording: true } && CoversTheWindow(image, r, color))
        {
            // A fade over the whole window hides what is under it on purpose: those texts are not there to be read.
            drawn.CoverEarlier();
        }
        if (UiIcons.Draws(image.shape))
        {
            UiIcons.Draw(image.shape, r, color);
            DrawMark(image, r, node.Alpha);
            return;
        }
        float radius = image.cornerRadius * node.PixelScale;
        if (image.shape == UiShape.Rectangle && image.fillMode is FillMode.None or FillMode.Horizontal or FillMode.Vertical)
        {
            var filled = Filled(r, image);
            if (filled.Width > 0f && filled.Height > 0f)
            {
                FillRounded(filled, radius, color);
            }
            if (image.borderWidth > 0f)
            {
                var border = ToColor(image.borderColor, node.Alpha, node.Greyed);
                float thick = image.borderWidth * node.PixelScale;
                // Raylib strokes outside the rectangle it is given; inset it so the outline stays where taps land.
                var inner = new UiRectangle(r.X + thick, r.Y + thick, r.Width - 2f * thick, r.Height - 2f * thick);
                if (inner.Width > 0f && inner.Height > 0f)
                {
                    Raylib.DrawRectangleRoundedLinesEx(ToRaylib(inner), Roundness(inner, MathF.Max(0f, radius - thick)), 12, thick, border);
                }
            }
            return;
        }
        float amount = image.fillMode == FillMode.None ? 1f : Math.Clamp(image.fillAmount, 0f, 1f);
        if (image.shape == UiShape.Diamond && amount >= 1f)
        {
            var center = r.Center;
            var top = new Vector2(center.X, r.Y);
            var right = new Vector2(r.Right, center.Y);
            var bottom = new Vector2(center.X, r.Bottom);
            var left = new Vector2(r.X, center.Y);
            Triangle(top, left, bottom, color);
            Triangle(top, bottom, right, color);
            // A lighter upper facet reads as a cut gem even at icon size.
            var facet = new Color(
                (byte)Math.Min(255, color.R + (255 - color.R) / 3),
                (byte)Math.Min(255, color.G + (255 - color.G) / 3),
                (byte)Math.Min(255, color.B + (255 - color.B) / 3),
                color.A);
            Triangle(top, Vector2.Lerp(left, center, 0.35f), Vector2.Lerp(right, center, 0.35f), facet);
            DrawMark(image, r, node.Alpha);
            return;
        }
        if (amount <= 0f)
        {
            return;
        }
        DrawSwept(r, image.shape, amount, image.fillFromEnd, color);
    }

    private static bool CoversTheWindow(UiImage image, in UiRectangle r, Color color) =>
        color.A > CoveringAlpha && image.shape == UiShape.Rectangle && (image.fillMode == FillMode.None || image.fillAmount >= 1f)
        && r.X <= 0.5f && r.Y <= 0.5f && r.Right >= Raylib.GetScreenWidth() - 0.5f && r.Bottom >= Raylib.GetScreenHeight() - 0.5f;

    private static UiRectangle Filled(in UiRectangle r, UiImage image)
    {
        // For a bar at x 10 that is 200 wide, an amount of 0.25 covers 10 to 60, or 160 to 210
        // when filled from the end. Screen y grows downwards, so a vertical fill rises from the
        // bottom by default and hangs from the top when filled from the end.
        float amount = Math.Clamp(image.fillAmount, 0f, 1f);
        return image.fillMode switch
        {
            FillMode.Horizontal => image.fillFromEnd
                ? new UiRectangle(r.Right - r.Width * amount, r.Y, r.Width * amount, r.Height)
                : new UiRectangle(r.X, r.Y, r.Width * amount, r.Height),
            FillMode.Vertical => image.fillFromEnd
                ? new UiRectangle(r.X, r.Y, r.Width, r.Height * amount)
                : new UiRectangle(r.X, r.Bottom - r.Height * amount, r.Width, r.Height * amount),
            _ => r,
        };
    }

    /// <summary>A pie from the top, clockwise (or counter-clockwise), reaching the rectangle's edge, the ellipse's or the diamond's.</summary>
    private void DrawSwept(in UiRectangle r, UiShape shape, float amount, bool reverse, Color color)
    {
        var center = r.Center;
        float hw = r.Width * 0.5f;
        float hh = r.Height * 0.5f;
        // The step count follows the amount, so a quarter uses 12 steps. The caller passes an
        // amount above 0 and at most 1, which keeps the count within the outline buffer.
        int steps = Math.Max(1, (int)MathF.Ceiling(CircleSegments * amount));
        float sweep = amount * 2f * MathF.PI * (reverse ? -1f : 1f);
        for (int i = 0; i <= steps; i++)
        {
            float a = sweep * i / steps;
            // Angle zero points up, because y grows downwards. A quarter turn gives (1, 0), to the
            // right, so positive angles run clockwise.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Each ray is stretched until it meets the shape. A diamond's edge is where |x|/hw +
            // |y|/hh equals 1: with both halves 10, the 45 degree ray ends at (5, 5). A rectangle
            // takes the nearer of its side and its top or bottom edge, and the tiny limits avoid
            // dividing by zero.
            outline[i] = center + shape switch
            {
                UiShape.Circle => new Vector2(dir.X * hw, dir.Y * hh),
                UiShape.Diamond => dir / MathF.Max(1e-6f, MathF.Abs(dir.X) / hw + MathF.Abs(dir.Y) / hh),
                _ => dir * MathF.Min(MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue),
            };
        }
        for (int i = 0; i < steps; i++)
        {
            // Neighbouring outline points form a fan around the centre. Triangle corrects the
            // winding, which flips when the sweep is reversed.
            Triangle(center, outline[i], outline[i + 1], color);
        }
    }

    /// <summary>The image's colour-blind mark in a dark badge, while the setting is on; never greyed, so it stays readable.</summary>
    private void DrawMark(UiImage image, in UiRectangle r, float alpha)
    {
        if (!showMarks || string.IsNullOrEmpty(image.Mark))
        {
            return;
        }
        var (centre, radius) = UiIcons.Badge(r);
        Raylib.DrawCircleV(centre, radius, ToColor(MarkBadge, alpha, false));
        DrawCentred(image.Mark, centre + new Vector2(0f, radius * 0.04f), radius * 1.45f, true, TextLook.Plain, ToColor(UiColor.White, alpha, false), DrawnTextKind.Canvas, image);
    }

    private void DrawUiText(UiText text, in UiNode node)
    {
        if (string.IsNullOrEmpty(text.text))
        {
            return;
        }
        var color = ToColor(node.Greyed ? text.color.GreyedText() : text.color, node.Alpha, false);
        float size = text.fontSize * node.PixelScale;
        if (color.A == 0 || size < 1f)
        {
            return;
        }
        int n = Encode(text.text);
        var font = text.bold ? bold : regular;
        float spacing = Spacing(size);
        Vector2 measured;
        fixed (byte* p = utf8)
        {
            measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
        }
        var r = node.Screen;
        float x = text.align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - measured.X,
            _ => r.X + (r.Width - measured.X) * 0.5f,
        };
        float y = text.verticalAlign switch
        {
            TextVerticalAlign.Top => r.Y,
            TextVerticalAlign.Bottom => r.Bottom - measured.Y,
            _ => r.Y + (r.Height - measured.Y) * 0.5f,
        };
        DrawEncoded(text.text, new Vector2(x, y), size, text.bold, Look(text.shadow, text.outline), color, DrawnTextKind.Canvas, text);
    }

    private void DrawJoystick(UiJoystick joystick, in UiNode node)
    {
        float alpha = node.Alpha;
        float radius = joystick.radius * joystick.PixelScale;
        float knob = joystick.knobRadius * joystick.PixelScale;
        var baseColor = ToColor(joystick.baseColor, alpha, false);
        var ring = ToColor(joystick.knobColor.WithAlpha(joystick.knobColor.W * 0.6f), alpha, false);
        Raylib.DrawCircleV(joystick.CenterPixels, radius, baseColor);
        // The rim lies inside the base circle and is 5% of its radius, but at least 2 pixels
        // thick: radius 100 gives 5, radius 20 gives 2.
        Raylib.DrawRing(joystick.CenterPixels, radius - MathF.Max(2f, radius * 0.05f), radius, 0f, 360f, CircleSegments, ring);
        Raylib.DrawCircleV(joystick.KnobPixels, knob, ToColor(joystick.knobColor, alpha, false));
    }

    // ---- world-attached text ----

    private void DrawLabels(UiSystem ui)
    {
        var labels = ui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsLive || string.IsNullOrEmpty(label.text) || !label.TryGetScreenPlacement(out var pixel, out float size))
            {
                continue;
            }
            if (label.plate.W > 0f)
            {
                DrawPlate(label.text, pixel, size, label.bold, ToColor(label.plate, 1f, false));
            }
            DrawCentred(label.text, pixel, size, label.bold, Look(label.shadow, label.outline), ToColor(label.color, 1f, false), DrawnTextKind.WorldLabel, label);
        }
    }

    private void DrawPopups(UiSystem ui)
    {
        var popups = ui.Popups;
        for (int i = 0; i < PopupTexts.Capacity; i++)
        {
            if (popups.TryGetView(i, out var view))
            {
                DrawCentred(view.Text, view.Pixel, view.FontPixels, view.Bold, Look(view.Shadow, view.Outline), ToColor(view.Color, 1f, false), DrawnTextKind.Popup, null, view.Passing);
            }
        }
    }

    private void DrawCentred(string text, Vector2 center, float size, bool isBold, TextLook look, Color color, DrawnTextKind kind, object? source, bool passing = false)
    {
        if (color.A == 0)
        {
            return;
        }
        var measured = Measure(text, size, isBold);
        DrawEncoded(text, center - measured * 0.5f, size, isBold, look, color, kind, source, passing);
    }

    /// <summary>A rounded plate behind a centred text, a little larger than its letters.</summary>
    private void DrawPlate(string text, Vector2 center, float size, bool isBold, Color color)
    {
        var measured = Measure(text, size, isBold);
        var padding = TextLabel3D.PlatePadding * size;
        var box = new UiRectangle(center.X - measured.X * 0.5f - padding.X, center.Y - measured.Y * 0.5f - padding.Y, measured.X + 2f * padding.X, measured.Y + 2f * padding.Y);
        FillRounded(box, box.Height * 0.4f, color);
    }

    /// <summary>Encodes <paramref name="text"/> into the scratch buffer and measures it.</summary>
    private Vector2 Measure(string text, float size, bool isBold)
    {
        Encode(text);
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(isBold ? bold : regular, (sbyte*)p, size, Spacing(size));
        }
    }

    /// <summary>Draws <paramref name="text"/>, last encoded into the scratch buffer: its shadow, its rim, then its letters.</summary>
    private void DrawEncoded(string text, Vector2 position, float size, bool isBold, TextLook look, Color color, DrawnTextKind kind, object? source, bool passing = false)
    {
        var font = isBold ? bold : regular;
        float spacing = Spacing(size);
        float boldOffset = isBold && !ownsBold ? MathF.Max(1f, size * 0.03f) : 0f;
        fixed (byte* p = utf8)
        {
            if ((look & TextLook.Shadow) != 0)
            {
                var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.35f));
                var offset = new Vector2(0f, MathF.Max(1f, size * 0.06f) + ((look & TextLook.Outline) != 0 ? TextOutline.Width(size) : 0f));
                Raylib.DrawTextEx(font, (sbyte*)p, position + offset, size, spacing, shade);
            }
            if ((look & TextLook.Outline) != 0)
            {
                var rim = isBold ? boldRim : regularRim;
                TextOutline.Draw(font, rim, (sbyte*)p, position, size, spacing, color.A);
                if (boldOffset > 0f)
                {
                    TextOutline.Draw(font, rim, (sbyte*)p, position + new Vector2(boldOffset, 0f), size, spacing, color.A);
                }
            }
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
            if (boldOffset > 0f)
            {
                Raylib.DrawTextEx(font, (sbyte*)p, position + new Vector2(boldOffset, 0f), size, spacing, color);
            }
        }
        drawn?.Add(text, kind, source, font, position, size, spacing, boldOffset, passing);
    }

    private static TextLook Look(bool shadow, bool outline) => (shadow ? TextLook.Shadow : TextLook.Plain) | (outline ? TextLook.Outline : TextLook.Plain);

    [Flags]
    private enum TextLook
    {
        Plain = 0,
        Shadow = 1,
        Outline = 2,
    }

    // ---- helpers ----

    /// <summary>UTF-8 with a terminating zero into the scratch buffer, cut short rather than allocating for long text.</summary>
    private int Encode(string text)
    {
        // One UTF-16 char needs at most 3 bytes, so 341 chars fill at most 1023 and leave room for
        // the zero. GetBytes can therefore never run out of space.
        int maxChars = (utf8.Length - 1) / 3;
        var chars = text.Length > maxChars ? text.AsSpan(0, maxChars) : text.AsSpan();
        int n = Encoding.UTF8.GetBytes(chars, utf8.AsSpan(0, utf8.Length - 1));
        // Raylib reads up to the zero. Without it, the tail of a longer earlier text would show.
        utf8[n] = 0;
        return n;
    }

    private float Spacing(float size) => ownsRegular ? size * 0.01f : size / 10f;

    private static void FillRounded(in UiRectangle r, float radius, Color color)
    {
        // A radius of half a pixel or less would not be visible, so the plain rectangle is used.
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(ToRaylib(r), color);
            return;
        }
        Raylib.DrawRectangleRounded(ToRaylib(r), Roundness(r, radius), 12, color);
    }

    /// <summary>Raylib's roundness is the corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(in UiRectangle r, float radius)
    {
        // A box of 200 by 80 with radius 20 gives 0.5, and a radius of 40 or more gives 1, fully
        // round ends. An empty box returns 0 to avoid dividing by zero.
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>Raylib culls triangles wound clockwise on screen; put any three corners in the order it draws.</summary>
    internal static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Twice the signed area. With y downwards a positive value means clockwise: (0,0), (10,0),
        // (0,10) gives 100, so the last two corners are swapped. Zero means the corners lie on one
        // line and nothing is drawn.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f)
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
        else if (cross > 0f)
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
    }

    private static Rectangle ToRaylib(in UiRectangle r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(Vector4 c, float alpha, bool greyed)
    {
        // Greying works on the colour alone; the node's alpha is multiplied in afterwards and
        // affects only the fourth channel.
        if (greyed)
        {
            c = c.Greyed();
        }
        return new Color(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W * alpha));
    }

    /// <summary>
    /// Maps 0 to 1 onto 0 to 255. Values outside are clamped, so 1.2 gives 255 and does not wrap
    /// around in the cast.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static bool TryLoad(string[] candidates, out Font font)
    {
        // On false the caller must supply a font of its own, since this default is not usable.
        font = default;
        for (int i = 0; i < candidates.Length; i++)
        {
            if (!File.Exists(candidates[i]))
            {
                continue;
            }
            var codepoints = Codepoints();
            var loaded = Raylib.LoadFontEx(candidates[i], FontRasterPixels, codepoints, codepoints.Length);
            // A failed load hands back the built-in font, which must never be unloaded.
            if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                continue;
            }
            // The mipmaps must exist before trilinear filtering can blend them. Both steps work on
            // the local copy, so it is handed out only afterwards.
            Raylib.GenTextureMipmaps(ref loaded.Texture);
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
            font = loaded;
            return true;
        }
        return false;
    }

    /// <summary>Printable ASCII plus the few symbols the game shows (times, middle dot, ellipsis, degree).</summary>
    private static int[] Codepoints()
    {
        // Only these glyphs are rasterised into the font texture, so a new symbol in the game's
        // texts has to be added here too. ASCII stops at 126 because 127 is a control character.
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        list.AddRange([0xB0, 0xB7, 0xD7, 0x2026, 0x2022]);
        return list.ToArray();
    }
}
