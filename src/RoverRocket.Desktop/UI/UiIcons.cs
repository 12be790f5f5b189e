using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.UI;
using static RoverRocket.Desktop.UI.RaylibUiLayer;
using UiRectangle = RoverRocket.Platform.UI.Rect;

namespace RoverRocket.Desktop.UI;

/// <summary>
/// The icon shapes (gems, fuel, truck), drawn from triangles in a light, a plain and a dark shade of one colour, over a
/// soft dark rim so they read on a panel or a button of any colour. Points are given in the icon's rectangle, 0..1
/// across and down. Draws only and allocates nothing.
/// </summary>
internal static class UiIcons
{
    private const int StarPoints = 5;

    // The rim is the shape grown by this share of its smaller side (at least a pixel and a half).
    private const float RimShare = 0.07f;

    private static readonly Vector2 StarCentre = new(0.5f, 0.54f);

    public static bool Draws(UiShape shape) => shape is UiShape.Brilliant or UiShape.Star or UiShape.Crystal or UiShape.FuelCan or UiShape.Truck;

    public static void Draw(UiShape shape, in UiRectangle r, Color color)
    {
        float grow = MathF.Max(1.5f, MathF.Min(r.Width, r.Height) * RimShare);
        var outer = new UiRectangle(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
        var rim = new Color((byte)18, (byte)12, (byte)22, (byte)(color.A * 0.6f));
        var shades = new Shades(Light(color), color, Dark(color));
        switch (shape)
        {
            case UiShape.Brilliant:
                Brilliant(outer, new Shades(rim, rim, rim));
                Brilliant(r, shades);
                break;
            case UiShape.Star:
                Star(outer, new Shades(rim, rim, rim));
                Star(r, shades);
                break;
            case UiShape.Crystal:
                Crystal(outer, new Shades(rim, rim, rim));
                Crystal(r, shades);
                break;
            case UiShape.FuelCan:
                FuelCan(outer, new Shades(rim, rim, rim));
                FuelCan(r, shades);
                break;
            case UiShape.Truck:
                Truck(outer, new Shades(rim, rim, rim));
                Truck(r, shades);
                break;
        }
    }

    /// <summary>A badge at the icon's lower right with a letter in it: the colour-blind mark.</summary>
    public static (Vector2 Centre, float Radius) Badge(in UiRectangle r)
    {
        float radius = MathF.Max(9f, r.Height * 0.32f);
        return (new Vector2(r.Right - r.Width * 0.05f, r.Bottom - r.Height * 0.08f), radius);
    }

    private readonly record struct Shades(Color Light, Color Plain, Color Dark);

    // A side view of a cut gem: table, crown facets, and the pavilion down to its point, lit from the upper left.
    private static void Brilliant(in UiRectangle r, in Shades s)
    {
        Vector2 t0 = At(r, 0.3f, 0.14f), t1 = At(r, 0.7f, 0.14f), g0 = At(r, 0.03f, 0.4f), g1 = At(r, 0.97f, 0.4f);
        Vector2 mid = At(r, 0.5f, 0.4f), tip = At(r, 0.5f, 0.96f);
        Triangle(t0, mid, g0, s.Light);
        Triangle(t0, t1, mid, s.Light);
        Triangle(t1, g1, mid, s.Plain);
        Triangle(g0, mid, tip, s.Plain);
        Triangle(mid, g1, tip, s.Dark);
    }

    // Each point is two triangles from the centre; the halves facing the upper left are lit.
    private static void Star(in UiRectangle r, in Shades s)
    {
        for (int k = 0; k < StarPoints; k++)
        {
            var tip = StarPoint(k, 0.5f);
            var before = StarPoint(k - 0.5f, 0.2f);
            var after = StarPoint(k + 0.5f, 0.2f);
            var centre = At(r, StarCentre.X, StarCentre.Y);
            Triangle(centre, At(r, before.X, before.Y), At(r, tip.X, tip.Y), Lit(s, (before + tip) * 0.5f - StarCentre));
            Triangle(centre, At(r, tip.X, tip.Y), At(r, after.X, after.Y), Lit(s, (tip + after) * 0.5f - StarCentre));
        }
    }

    // A six-sided column with pointed ends, seen side on: three faces, light, plain and dark from the left.
    private static void Crystal(in UiRectangle r, in Shades s)
    {
        var top = At(r, 0.5f, 0.02f);
        var bottom = At(r, 0.5f, 0.98f);
        ReadOnlySpan<float> edges = [0.22f, 0.4f, 0.6f, 0.78f];
        for (int face = 0; face < 3; face++)
        {
            var colour = face == 0 ? s.Light : face == 1 ? s.Plain : s.Dark;
            Vector2 a = At(r, edges[face], 0.27f), b = At(r, edges[face + 1], 0.27f);
            Vector2 c = At(r, edges[face + 1], 0.73f), d = At(r, edges[face], 0.73f);
            Triangle(top, a, b, colour);
            Quad(a, b, c, d, colour);
            Triangle(d, c, bottom, colour);
        }
    }

    // A jerrycan from the side: the body with its cut corner, the handle on top, the spout, and the pressed X.
    private static void FuelCan(in UiRectangle r, in Shades s)
    {
        Quad(At(r, 0.14f, 0.36f), At(r, 0.36f, 0.18f), At(r, 0.86f, 0.18f), At(r, 0.86f, 0.96f), s.Plain);
        Triangle(At(r, 0.14f, 0.36f), At(r, 0.86f, 0.96f), At(r, 0.14f, 0.96f), s.Plain);
        Quad(At(r, 0.14f, 0.36f), At(r, 0.23f, 0.31f), At(r, 0.23f, 0.96f), At(r, 0.14f, 0.96f), s.Light);
        // The handle: a bar over two posts, open underneath.
        Quad(At(r, 0.5f, 0.03f), At(r, 0.86f, 0.03f), At(r, 0.86f, 0.11f), At(r, 0.5f, 0.11f), s.Plain);
        Quad(At(r, 0.5f, 0.03f), At(r, 0.58f, 0.03f), At(r, 0.58f, 0.19f), At(r, 0.5f, 0.19f), s.Plain);
        Quad(At(r, 0.78f, 0.03f), At(r, 0.86f, 0.03f), At(r, 0.86f, 0.19f), At(r, 0.78f, 0.19f), s.Plain);
        Bar(At(r, 0.25f, 0.28f), At(r, 0.07f, 0.07f), MathF.Min(r.Width, r.Height) * 0.12f, s.Dark);
        Bar(At(r, 0.32f, 0.42f), At(r, 0.74f, 0.86f), MathF.Min(r.Width, r.Height) * 0.07f, s.Dark);
        Bar(At(r, 0.74f, 0.42f), At(r, 0.32f, 0.86f), MathF.Min(r.Width, r.Height) * 0.07f, s.Dark);
    }

    // A truck facing right: a bed with a heap of load on it, the cab with its window, and two wheels.
    private static void Truck(in UiRectangle r, in Shades s)
    {
        float unit = MathF.Min(r.Width, r.Height);
        Circle(At(r, 0.16f, 0.36f), unit * 0.11f, s.Dark);
        Circle(At(r, 0.33f, 0.3f), unit * 0.12f, s.Dark);
        Circle(At(r, 0.49f, 0.36f), unit * 0.1f, s.Dark);
        Quad(At(r, 0.02f, 0.36f), At(r, 0.63f, 0.36f), At(r, 0.63f, 0.72f), At(r, 0.02f, 0.72f), s.Plain);
        Quad(At(r, 0.02f, 0.36f), At(r, 0.63f, 0.36f), At(r, 0.63f, 0.43f), At(r, 0.02f, 0.43f), s.Light);
        Quad(At(r, 0.66f, 0.38f), At(r, 0.85f, 0.38f), At(r, 0.98f, 0.56f), At(r, 0.98f, 0.72f), s.Light);
        Triangle(At(r, 0.66f, 0.38f), At(r, 0.98f, 0.72f), At(r, 0.66f, 0.72f), s.Light);
        Quad(At(r, 0.71f, 0.44f), At(r, 0.83f, 0.44f), At(r, 0.91f, 0.56f), At(r, 0.71f, 0.56f), s.Dark);
        Quad(At(r, 0.02f, 0.7f), At(r, 0.98f, 0.7f), At(r, 0.98f, 0.77f), At(r, 0.02f, 0.77f), s.Dark);
        Circle(At(r, 0.22f, 0.8f), unit * 0.14f, s.Dark);
        Circle(At(r, 0.8f, 0.8f), unit * 0.14f, s.Dark);
        Circle(At(r, 0.22f, 0.8f), unit * 0.05f, s.Light);
        Circle(At(r, 0.8f, 0.8f), unit * 0.05f, s.Light);
    }

    private static Vector2 StarPoint(float index, float radius)
    {
        float a = (-90f + index * 360f / StarPoints) * (MathF.PI / 180f);
        return StarCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>The shade of a facet whose middle lies in <paramref name="direction"/> from the centre, lit from the upper left.</summary>
    private static Color Lit(in Shades s, Vector2 direction)
    {
        float light = Vector2.Dot(Vector2.Normalize(direction), Vector2.Normalize(new Vector2(-1f, -1f)));
        return light > 0.2f ? s.Light : light < -0.4f ? s.Dark : s.Plain;
    }

    private static Vector2 At(in UiRectangle r, float x, float y) => new(r.X + x * r.Width, r.Y + y * r.Height);

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A straight stroke from one point to another, <paramref name="width"/> pixels wide.</summary>
    private static void Bar(Vector2 from, Vector2 to, float width, Color color)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-6f)
        {
            return;
        }
        var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width * 0.5f);
        Quad(from + across, to + across, to - across, from - across, color);
    }

    private static void Circle(Vector2 centre, float radius, Color color) => Raylib.DrawCircleV(centre, radius, color);

    private static Color Light(Color c) => new(
        (byte)Math.Min(255, c.R + (255 - c.R) / 3), (byte)Math.Min(255, c.G + (255 - c.G) / 3), (byte)Math.Min(255, c.B + (255 - c.B) / 3), c.A);

    private static Color Dark(Color c) => new((byte)(c.R * 0.72f), (byte)(c.G * 0.72f), (byte)(c.B * 0.72f), c.A);
}
