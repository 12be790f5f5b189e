using System.Globalization;
using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>How a popup looks and moves. Sizes are canvas units at the reference resolution.</summary>
public sealed class PopupStyle
{
    public float fontSize = 36f;
    public Vector4 color = UiColor.White;

    /// <summary>How far it rises over its life, in canvas units.</summary>
    public float riseUnits = 80f;

    public float lifeSeconds = 1f;

    /// <summary>Size at the peak of the opening pop, as a factor.</summary>
    public float popScale = 1.3f;

    public bool bold = true;
    public bool shadow = true;

    /// <summary>A dark rim round the letters.</summary>
    public bool outline = true;
}

/// <summary>
/// One visible popup as it should be drawn now. <paramref name="Passing"/>: it is popping up or fading away, not yet
/// or no longer at rest.
/// </summary>
public readonly record struct PopupView(string Text, Vector2 Pixel, float FontPixels, Vector4 Color, bool Bold, bool Shadow, bool Outline = true, bool Passing = false);

/// <summary>
/// Floating texts that pop, rise and fade ("+5" over a gem): at a world point, following a transform, or at a screen
/// point. A fixed pool is reused, the oldest popup giving way when it is full; popups belong to the scene active when
/// they were shown. Time is real seconds, so a paused game still finishes its popups.
/// </summary>
public sealed class PopupTexts
{
    public const int Capacity = 48;
    public const string DefaultStyle = "default";
    /// <summary>The style of gem gains: large, gold, with a strong pop.</summary>
    public const string Key1Style = "Key1";

    private struct Popup
    {
        public string Text;
        public PopupStyle Style;
        public Vector3 World;
        public Vector3 Offset;
        public Transform? Follow;
        public bool ScreenSpace;
        public Vector2 Screen;
        public double Born;
        public long Seq;
        public Scene? Scene;
        public bool Used;
    }

    private readonly Engine engine;
    private readonly Popup[] pool = new Popup[Capacity];
    private long shown;

    // Each frame the live popups are laid out once, oldest first, so a burst of gains at one point reads as separate
    // numbers rather than one smudge, and none sits over a HUD counter or past the screen edge.
    private readonly PopupView[] views = new PopupView[Capacity];
    private readonly bool[] laidOut = new bool[Capacity];
    private readonly int[] order = new int[Capacity];
    private readonly ScreenPlacer placer = new();
    private long laidFrame = -1;
    private int laidWidth;
    private int laidHeight;
    private bool changed = true;
    private readonly Dictionary<string, PopupStyle> styles = new(StringComparer.Ordinal);
    private static readonly string[] PlusTexts = BuildPlusTexts();

    internal PopupTexts(Engine engine)
    {
        this.engine = engine;
        styles[DefaultStyle] = new PopupStyle();
        styles[Key1Style] = new PopupStyle
        {
            fontSize = 48f,
            color = UiColor.Hex("#FDD835"),
            riseUnits = 110f,
            lifeSeconds = 1.2f,
            popScale = 1.6f,
        };
    }

    /// <summary>Adds or replaces a named style.</summary>
    public void DefineStyle(string name, PopupStyle style) => styles[name] = style;

    public PopupStyle Style(string name) => styles.TryGetValue(name, out var s) ? s
        : throw new ArgumentException($"No popup style is named '{name}'; known: {string.Join(", ", styles.Keys)}. Define it with DefineStyle first.", nameof(name));

    /// <summary>Shows a popup at a fixed world point.</summary>
    public void Show(string text, Vector3 worldPoint, string style = DefaultStyle)
    {
        ref var p = ref Take(text, style);
        p.World = worldPoint;
    }

    /// <summary>Shows a popup that follows <paramref name="target"/> (plus a world offset) until it fades or the target goes.</summary>
    public void Show(string text, Transform target, Vector3 offset = default, string style = DefaultStyle)
    {
        ref var p = ref Take(text, style);
        p.Follow = target;
        p.Offset = offset;
        p.World = target.Position + offset;
    }

    /// <summary>Shows a popup at a screen point in pixels (over the user interface).</summary>
    public void ShowOnScreen(string text, Vector2 pixel, string style = DefaultStyle)
    {
        ref var p = ref Take(text, style);
        p.ScreenSpace = true;
        p.Screen = pixel;
    }

    /// <summary>"+N" for a gain; the strings for 0 to 999 are made once.</summary>
    public static string PlusText(int amount) =>
        amount >= 0 && amount < PlusTexts.Length ? PlusTexts[amount] : "+" + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Popups still showing in the active scene.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pool.Length; i++)
            {
                if (IsLive(i))
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>How pool slot <paramref name="slot"/> (0 to <see cref="Capacity"/> - 1) should be drawn now; false when empty or off screen.</summary>
    public bool TryGetView(int slot, out PopupView view)
    {
        var screen = engine.Screen;
        if (changed || laidFrame != engine.Clock.FrameCount || laidWidth != screen.Width || laidHeight != screen.Height)
        {
            Layout();
        }
        view = views[slot];
        return laidOut[slot];
    }

    /// <summary>Text box of a popup for spacing: a generous guess of the drawn glyphs, as no font is known here.</summary>
    public static Rect Box(in PopupView view)
    {
        float w = (MathF.Max(1, view.Text.Length) * 0.68f + 0.2f) * view.FontPixels;
        float h = view.FontPixels * 1.05f;
        return new Rect(view.Pixel.X - w * 0.5f, view.Pixel.Y - h * 0.5f, w, h);
    }

    private void Layout()
    {
        var screen = engine.Screen;
        laidFrame = engine.Clock.FrameCount;
        laidWidth = screen.Width;
        laidHeight = screen.Height;
        changed = false;
        int n = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            laidOut[i] = TryGetFreeView(i, out views[i]);
            if (laidOut[i])
            {
                // Insertion by age keeps older popups where they are while newer ones find room.
                int j = n++;
                while (j > 0 && pool[order[j - 1]].Seq > pool[i].Seq)
                {
                    order[j] = order[j - 1];
                    j--;
                }
                order[j] = i;
            }
        }
        float scale = UiSystem.ReferenceScale(screen);
        placer.Begin(screen.Width, screen.Height, 6f * scale);
        if (engine.GetService<UiSystem>() is { } ui)
        {
            ui.BlockKeepClear(placer);
            ui.BlockWorldTexts(placer);
        }
        for (int k = 0; k < n; k++)
        {
            ref var v = ref views[order[k]];
            var want = Box(v);
            placer.TryPlace(want, new Vector2(float.MaxValue), out var got);
            v = v with { Pixel = v.Pixel + (got.Position - want.Position) };
        }
    }

    /// <summary>Where a popup would be drawn with nothing else around.</summary>
    private bool TryGetFreeView(int slot, out PopupView view)
    {
        view = default;
        if (!IsLive(slot))
        {
            return false;
        }
        ref var p = ref pool[slot];
        var style = p.Style;
        float t = (float)((engine.Clock.RealSeconds - p.Born) / style.lifeSeconds);
        Vector2 anchor;
        if (p.ScreenSpace)
        {
            anchor = p.Screen;
        }
        else
        {
            if (p.Follow.IsAlive())
            {
                p.World = p.Follow!.Position + p.Offset;
            }
            var camera = Camera.MainOf(engine.Scenes.Active);
            if (camera is null)
            {
                return false;
            }
            var s = camera.WorldToScreenPoint(p.World);
            if (s.Z < camera.nearClip)
            {
                return false;
            }
            anchor = new Vector2(s.X, s.Y);
        }
        float scale = UiSystem.ReferenceScale(engine.Screen);
        float rise = 1f - (1f - t) * (1f - t) * (1f - t);
        var pixel = anchor + new Vector2(0f, -style.riseUnits * scale * rise);
        float alpha = t < FadeStart ? 1f : 1f - (t - FadeStart) / (1f - FadeStart);
        view = new PopupView(p.Text, pixel, style.fontSize * scale * PopFactor(t, style.popScale), style.color.WithAlpha(style.color.W * alpha), style.bold, style.shadow,
            style.outline, t < PopEnd || t > FadeStart);
        return true;
    }

    /// <summary>Share of its life by which a popup has popped up and settled at full size.</summary>
    public const float PopEnd = 0.25f;

    /// <summary>Share of its life from which a popup fades away.</summary>
    public const float FadeStart = 0.6f;

    /// <summary>The size a popup opens at, as a factor: large enough that even its first frame reads.</summary>
    public const float OpeningScale = 0.75f;

    /// <summary>Size over life: from a little under full size up to the peak, settling to full size by <see cref="PopEnd"/>.</summary>
    public static float PopFactor(float t, float peak)
    {
        if (t < 0.1f)
        {
            return OpeningScale + (peak - OpeningScale) * (t / 0.1f);
        }
        if (t < PopEnd)
        {
            return peak + (1f - peak) * ((t - 0.1f) / (PopEnd - 0.1f));
        }
        return 1f;
    }

    public void Clear()
    {
        Array.Clear(pool);
        changed = true;
    }

    private bool IsLive(int slot)
    {
        ref var p = ref pool[slot];
        return p.Used && p.Scene == engine.Scenes.Active && engine.Clock.RealSeconds - p.Born < p.Style.lifeSeconds;
    }

    private ref Popup Take(string text, string styleName)
    {
        var style = Style(styleName);
        int slot = -1;
        double oldest = double.MaxValue;
        int oldestSlot = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            if (!IsLive(i))
            {
                slot = i;
                break;
            }
            if (pool[i].Born < oldest)
            {
                oldest = pool[i].Born;
                oldestSlot = i;
            }
        }
        ref var p = ref pool[slot >= 0 ? slot : oldestSlot];
        changed = true;
        p = new Popup
        {
            Text = text,
            Style = style,
            Born = engine.Clock.RealSeconds,
            Seq = shown++,
            Scene = engine.Scenes.Active,
            Used = true,
        };
        return ref p;
    }

    private static string[] BuildPlusTexts()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = "+" + i.ToString(CultureInfo.InvariantCulture);
        }
        return a;
    }
}
