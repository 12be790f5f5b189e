using System.Numerics;

namespace RoverRocket.Platform.UI;

/// <summary>
/// Places screen rectangles one after another so that none overlaps one placed before it or a blocked rectangle (the
/// HUD), each kept inside the screen: a rectangle that does not fit where it wants moves to the cheapest free spot
/// against the edges of what is in its way, sideways before up and down. Lists are reused, so a pass each frame
/// allocates nothing.
/// </summary>
public sealed class ScreenPlacer
{
    /// <summary>How much more a vertical move costs than a sideways one: a row of numbers reads as many, a column as one.</summary>
    public const float VerticalCost = 12f;

    private readonly List<Rect> placed = new();
    private readonly List<Rect> blocked = new();
    private readonly List<float> xs = new();
    private readonly List<float> ys = new();
    private Rect screen;

    /// <summary>Rectangles placed since <see cref="Begin"/>, each with its gap around it.</summary>
    public IReadOnlyList<Rect> Placed => placed;

    /// <summary>Starts a pass over a screen of the given pixels, keeping <paramref name="margin"/> pixels from its edges.</summary>
    public void Begin(float width, float height, float margin)
    {
        placed.Clear();
        blocked.Clear();
        float m = MathF.Max(0f, MathF.Min(margin, MathF.Min(width, height) * 0.25f));
        screen = new Rect(m, m, MathF.Max(0f, width - 2f * m), MathF.Max(0f, height - 2f * m));
    }

    /// <summary>A rectangle nothing may be placed over.</summary>
    public void Block(in Rect r)
    {
        if (r.Width > 0f && r.Height > 0f)
        {
            blocked.Add(r);
        }
    }

    /// <summary>
    /// Finds the cheapest free spot for <paramref name="want"/> no farther than <paramref name="reach"/> pixels on each
    /// axis, records it and returns true; false (nothing recorded, <paramref name="got"/> the wanted rectangle kept
    /// inside the screen) when none is in reach.
    /// </summary>
    public bool TryPlace(in Rect want, Vector2 reach, out Rect got)
    {
        // A gap around each rectangle keeps neighbours apart by more than rounding.
        float gap = 1f + 0.06f * MathF.Min(want.Width, want.Height);
        var padded = new Rect(want.X - gap, want.Y - gap, want.Width + 2f * gap, want.Height + 2f * gap);
        xs.Clear();
        ys.Clear();
        xs.Add(padded.X);
        ys.Add(padded.Y);
        AddEdges(placed, padded);
        AddEdges(blocked, padded);
        float best = float.MaxValue;
        var bestRect = padded;
        for (int i = 0; i < xs.Count; i++)
        {
            for (int j = 0; j < ys.Count; j++)
            {
                var r = Inside(new Rect(xs[i], ys[j], padded.Width, padded.Height));
                float dx = r.X - padded.X;
                float dy = r.Y - padded.Y;
                if (MathF.Abs(dx) > reach.X || MathF.Abs(dy) > reach.Y)
                {
                    continue;
                }
                // Upwards is a little cheaper than downwards, left than right, so ties fall the same way every frame.
                float cost = dx * dx + VerticalCost * dy * dy + (dy > 0f ? 0.01f : 0f) + (dx > 0f ? 0.001f : 0f);
                if (cost < best && IsFree(r))
                {
                    best = cost;
                    bestRect = r;
                }
            }
        }
        if (best == float.MaxValue)
        {
            var inside = Inside(padded);
            got = new Rect(inside.X + gap, inside.Y + gap, want.Width, want.Height);
            return false;
        }
        placed.Add(bestRect);
        got = new Rect(bestRect.X + gap, bestRect.Y + gap, want.Width, want.Height);
        return true;
    }

    /// <summary>True when two rectangles share some area (touching edges do not).</summary>
    public static bool Overlaps(in Rect a, in Rect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Spots just beside each rectangle near enough to matter: left of, right of, above and below it.</summary>
    private void AddEdges(List<Rect> rects, in Rect r)
    {
        // Only neighbours bound the spots, so a crowd costs the square of what is around one rectangle, not of all.
        float near = 3f * (r.Width + r.Height);
        var around = new Rect(r.X - near, r.Y - near, r.Width + 2f * near, r.Height + 2f * near);
        for (int i = 0; i < rects.Count; i++)
        {
            var o = rects[i];
            if (!Overlaps(o, around))
            {
                continue;
            }
            xs.Add(o.X - r.Width);
            xs.Add(o.Right);
            ys.Add(o.Y - r.Height);
            ys.Add(o.Bottom);
        }
    }

    private bool IsFree(in Rect r)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            if (Overlaps(r, placed[i]))
            {
                return false;
            }
        }
        for (int i = 0; i < blocked.Count; i++)
        {
            if (Overlaps(r, blocked[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Moved (not shrunk) to lie inside the screen; one larger than the screen keeps its top left corner in.</summary>
    private Rect Inside(in Rect r)
    {
        float x = MathF.Max(screen.X, MathF.Min(r.X, screen.Right - r.Width));
        float y = MathF.Max(screen.Y, MathF.Min(r.Y, screen.Bottom - r.Height));
        return new Rect(x, y, r.Width, r.Height);
    }
}
