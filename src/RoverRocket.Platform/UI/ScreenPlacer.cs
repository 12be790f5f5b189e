namespace RoverRocket.Platform.UI;

/// <summary>
/// Places screen rectangles one after another so that none overlaps one placed before it or a blocked rectangle (the
/// HUD), each kept inside the screen: a rectangle that does not fit where it wants is tried at nearby spots, nearest
/// first, sideways before up and down. Lists are reused, so a pass each frame allocates nothing.
/// </summary>
public sealed class ScreenPlacer
{
    // Spots to try, as multiples of the rectangle's own width and height, nearest first.
    private static readonly (float X, float Y)[] Spots = BuildSpots();

    private readonly List<Rect> placed = new();
    private readonly List<Rect> blocked = new();
    private Rect screen;

    /// <summary>Rectangles placed since <see cref="Begin"/>.</summary>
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
    /// Finds the nearest free spot for <paramref name="want"/> within <paramref name="reach"/> of its own size, records
    /// it and returns true; false (nothing recorded, <paramref name="got"/> the wanted rectangle kept inside the screen)
    /// when every spot in reach is taken.
    /// </summary>
    public bool TryPlace(in Rect want, float reach, out Rect got)
    {
        got = Inside(want);
        for (int i = 0; i < Spots.Length; i++)
        {
            var (fx, fy) = Spots[i];
            if (MathF.Abs(fx) > reach || MathF.Abs(fy) > reach)
            {
                continue;
            }
            var r = Inside(new Rect(want.X + fx * want.Width, want.Y + fy * want.Height, want.Width, want.Height));
            if (IsFree(r))
            {
                placed.Add(r);
                got = r;
                return true;
            }
        }
        return false;
    }

    /// <summary>True when two rectangles share some area (touching edges do not).</summary>
    public static bool Overlaps(in Rect a, in Rect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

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

    private static (float X, float Y)[] BuildSpots()
    {
        var spots = new List<(float X, float Y)>();
        const int Steps = 8;
        const float Step = 0.5f;
        for (int i = -Steps; i <= Steps; i++)
        {
            for (int j = -Steps; j <= Steps; j++)
            {
                spots.Add((i * Step, j * Step));
            }
        }
        // Vertical moves cost more: a column of numbers reads as one, a row as many. Upwards is preferred to downwards.
        static float Cost((float X, float Y) s) => s.X * s.X + 5f * s.Y * s.Y + (s.Y > 0f ? 0.01f : 0f) + (s.X > 0f ? 0.001f : 0f);
        spots.Sort((a, b) => Cost(a).CompareTo(Cost(b)));
        return spots.ToArray();
    }
}
