using System.Numerics;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.UI;

/// <summary>A text of the open menu: its centre and height in window pixels.</summary>
public readonly record struct PauseMenuText(string Text, Vector2 Centre, float Pixels);

/// <summary>
/// A button of the open menu: its label, where it sits in window pixels, its colour (RGBA 0..1), whether keys and
/// pads act on it now, and for a volume its level (0..1).
/// </summary>
public readonly record struct PauseMenuButton(PauseMenuText Label, Rect Screen, Vector4 Color, bool Focused, float? Level = null);

/// <summary>
/// A pause menu of pages (see <see cref="MenuPage"/> and <see cref="MenuItem"/>), opened by Escape or a pad's Start
/// (and when the window loses focus). While it is open the game's time stands still, and taps and keys (but the
/// function keys) reach only the menu. A game gives it its pages; the menu owns focus, repeat, layout and hit-testing.
/// Every choice is reachable by pointer, keys (arrows or Tab and Shift+Tab move, Enter or Space chooses, Escape goes
/// back) and pad (D-pad or left stick moves, A chooses, B or Start goes back); a held arrow or D-pad direction repeats
/// after a moment, and Left and Right (or the stick across) step the focused slider down and up. The host calls
/// <see cref="Step"/> once a frame before drawing; a backend draws it from <see cref="Panel"/>, <see cref="Title"/>,
/// <see cref="Note"/> and <see cref="Button"/>, and only draws.
/// </summary>
public sealed partial class PauseMenu : IPointerRouter
{
    // A stick counts as pushed past the first, and as back at rest below the second, so a wobble moves once.
    private const float StickPush = 0.5f;
    private const float StickRest = 0.3f;

    /// <summary>A held direction acts once, again after this many real seconds, then every <see cref="RepeatEverySeconds"/>.</summary>
    public const double RepeatDelaySeconds = 0.4;
    public const double RepeatEverySeconds = 0.08;

    private static readonly InputKey[] Directions = [InputKey.Up, InputKey.Down, InputKey.Left, InputKey.Right, InputKey.PadUp, InputKey.PadDown, InputKey.PadLeft, InputKey.PadRight];

    private static readonly ulong FunctionKeys = FunctionKeyMask();

    private readonly IPointerRouter? gameRouter;
    private readonly MenuPage[] pages;
    // The pages that led to the one showing, each with the focus to return to.
    private readonly Stack<(MenuPage Page, int Focus)> openedFrom = new();
    private float timeScaleBefore = 1f;
    private bool wasFocused = true;
    private Vector2? tap;
    private Vector2 lastPointer;
    private int stickStep;
    private int stickAcross;
    private InputFrame keptKeys;
    private bool keysKept;
    private InputKey? repeatKey;
    private double repeatAt;

    /// <summary>Takes the pointer from the user interface registered so far; <paramref name="root"/> is the page it opens on.</summary>
    public PauseMenu(Engine engine, MenuPage root)
    {
        Root = root;
        Page = root;
        pages = PagesFrom(root);
        gameRouter = engine.GetService<IPointerRouter>();
        engine.SetService<IPointerRouter>(this);
    }

    public bool IsOpen { get; private set; }

    /// <summary>A small line under the card on every page, such as the game's version; null for none.</summary>
    public string? Footer { get; set; }

    /// <summary>The page the menu opens on, and Escape on it closes the menu.</summary>
    public MenuPage Root { get; }

    /// <summary>The page showing.</summary>
    public MenuPage Page { get; private set; }

    /// <summary>Buttons of the page showing.</summary>
    public int ButtonCount => Page.Items.Count;

    /// <summary>The button keys and pads act on, an index into the page showing; the pointer moves it too.</summary>
    public int FocusIndex { get; private set; }

    /// <summary>
    /// Taps go to the menu while it is open, to the game's user interface otherwise. Keys too, but for the window's
    /// function keys: a Space that chooses must not also jump when the game's time runs again.
    /// </summary>
    public void Route(Engine engine, InputState input)
    {
        if (!IsOpen)
        {
            gameRouter?.Route(engine, input);
            return;
        }
        if (input.PointerPressed)
        {
            tap = input.PointerPosition;
        }
        keptKeys = input.Frame;
        keysKept = true;
        input.HideKeys(~FunctionKeys);
    }

    /// <summary>
    /// The menu's frame, run by the host before drawing: Escape or Start (or losing <paramref name="focused"/>) opens it;
    /// while open, this frame's keys, pad and pointer move the focus, choose, or go back. Choices may change the time
    /// scale, the game's settings and the scene.
    /// </summary>
    public void Step(Engine engine, bool focused)
    {
        var input = InputState.Of(engine);
        var keys = keysKept ? keptKeys : input.Frame;
        keysKept = false;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        var chosen = tap;
        tap = null;
        var pointer = input.PointerPosition;
        bool pointerMoved = pointer != lastPointer;
        lastPointer = pointer;
        int stick = StickStep(input.Frame.StickVertical, stickStep);
        bool stickMoved = stick != 0 && stick != stickStep;
        stickStep = stick;
        int across = StickStep(input.Frame.StickHorizontal, stickAcross);
        bool stickPushedAcross = across != 0 && across != stickAcross;
        stickAcross = across;
        if (!IsOpen)
        {
            if (Pressed(keys, InputKey.Escape) || Pressed(keys, InputKey.PadStart) || lostFocus)
            {
                Open(engine);
            }
            return;
        }
        if (Pressed(keys, InputKey.Escape) || Pressed(keys, InputKey.PadB) || Pressed(keys, InputKey.PadStart))
        {
            Back(engine);
            return;
        }
        var screen = engine.Screen;
        if (chosen is { } p)
        {
            // A tap chooses the button under it, or nothing.
            int hit = ButtonAt(p, screen);
            if (hit >= 0)
            {
                FocusIndex = hit;
                Choose(engine, Page.Items[hit]);
            }
            return;
        }
        if (pointerMoved && ButtonAt(pointer, screen) is var hover and >= 0)
        {
            FocusIndex = hover;
        }
        bool shift = Held(keys, InputKey.LeftShift) || Held(keys, InputKey.RightShift);
        bool tab = Pressed(keys, InputKey.Tab);
        var acting = Repeating(keys, engine.Clock.RealSeconds);
        if (acting is InputKey.Up or InputKey.PadUp || (stickMoved && stick > 0) || (tab && shift))
        {
            MoveFocus(-1);
        }
        if (acting is InputKey.Down or InputKey.PadDown || (stickMoved && stick < 0) || (tab && !shift))
        {
            MoveFocus(1);
        }
        if (acting is InputKey.Left or InputKey.PadLeft || (stickPushedAcross && across < 0))
        {
            Nudge(engine, -1);
        }
        if (acting is InputKey.Right or InputKey.PadRight || (stickPushedAcross && across > 0))
        {
            Nudge(engine, 1);
        }
        if (Pressed(keys, InputKey.Enter) || Pressed(keys, InputKey.Space) || Pressed(keys, InputKey.PadA))
        {
            Choose(engine, Page.Items[FocusIndex]);
        }
    }

    /// <summary>
    /// The direction that acts this frame: one pressed now, or the one held since it was pressed once its repeat time
    /// has come (real time, which runs while the menu holds the game's time still).
    /// </summary>
    private InputKey? Repeating(in InputFrame keys, double now)
    {
        for (int i = 0; i < Directions.Length; i++)
        {
            if (Pressed(keys, Directions[i]))
            {
                repeatKey = Directions[i];
                repeatAt = now + RepeatDelaySeconds;
                return Directions[i];
            }
        }
        if (repeatKey is not { } held || !Held(keys, held))
        {
            repeatKey = null;
            return null;
        }
        if (now + 1e-9 < repeatAt)
        {
            return null;
        }
        // A stalled frame repeats once, not once per missed step.
        repeatAt = Math.Max(repeatAt + RepeatEverySeconds, now);
        return held;
    }

    private static bool Pressed(in InputFrame keys, InputKey key) => (keys.KeysPressed & InputKeys.Bit(key)) != 0;

    private static bool Held(in InputFrame keys, InputKey key) => (keys.KeysHeld & InputKeys.Bit(key)) != 0;

    private static ulong FunctionKeyMask()
    {
        ulong mask = 0;
        for (var key = InputKey.F1; key <= InputKey.F12; key++)
        {
            mask |= InputKeys.Bit(key);
        }
        return mask;
    }

    private void MoveFocus(int step) => FocusIndex = (FocusIndex + step + ButtonCount) % ButtonCount;

    private static int StickStep(float value, int before)
    {
        if (MathF.Abs(value) >= StickPush)
        {
            return MathF.Sign(value);
        }
        return MathF.Abs(value) < StickRest ? 0 : before;
    }

    private void Back(Engine engine)
    {
        if (openedFrom.TryPop(out var from))
        {
            // Back where the page was opened from, the focus on the choice that led away.
            (Page, FocusIndex) = from;
        }
        else
        {
            Close(engine);
        }
    }

    private void Choose(Engine engine, MenuItem item)
    {
        // A slider clicks once it has changed, at the new level, so a change to the effects volume is heard at once.
        if (item.Kind == MenuItemKind.Slider)
        {
            // Each tap steps the level; after full it wraps to none.
            float now = item.Level!();
            SetLevel(engine, item, now >= 0.99f ? 0f : MathF.Min(1f, now + item.TapStep));
            return;
        }
        Click(engine);
        switch (item.Kind)
        {
            case MenuItemKind.OpenPage:
                openedFrom.Push((Page, FocusIndex));
                Page = item.Page!;
                FocusIndex = Page.FirstFocus;
                break;
            case MenuItemKind.Back:
                Back(engine);
                break;
            case MenuItemKind.Close:
                Close(engine);
                item.Choose?.Invoke(engine);
                break;
            default:
                item.Choose?.Invoke(engine);
                break;
        }
    }

    /// <summary>Left or Right on a slider: down or up by its key step, held at none and full.</summary>
    private void Nudge(Engine engine, int direction)
    {
        var item = Page.Items[FocusIndex];
        if (item.Kind != MenuItemKind.Slider)
        {
            return;
        }
        float now = item.Level!();
        // On the step grid, so ten presses from anywhere reach full.
        float next = Math.Clamp(MathF.Round((now + direction * item.KeyStep) / item.KeyStep) * item.KeyStep, 0f, 1f);
        if (next != now)
        {
            SetLevel(engine, item, next);
        }
    }

    private static void SetLevel(Engine engine, MenuItem item, float level)
    {
        item.SetLevel!(engine, level);
        Click(engine);
    }

    /// <summary>The user interface's tap sound, for a choice made and for a slider heard at its new level.</summary>
    private static void Click(Engine engine)
    {
        if (engine.GetService<UiSystem>() is { TapSound: { } click } ui)
        {
            AudioOutput.For(engine).Play(click, ui.TapVolume, loop: false);
        }
    }

    private void Open(Engine engine)
    {
        IsOpen = true;
        FocusIndex = 0;
        timeScaleBefore = engine.Clock.TimeScale;
        engine.Clock.TimeScale = 0f;
    }

    private void Close(Engine engine)
    {
        IsOpen = false;
        Page = Root;
        openedFrom.Clear();
        engine.Clock.TimeScale = timeScaleBefore;
    }

    /// <summary>Every page reachable from <paramref name="root"/>, so the card can be fitted for the tallest.</summary>
    private static MenuPage[] PagesFrom(MenuPage root)
    {
        var found = new List<MenuPage> { root };
        for (int i = 0; i < found.Count; i++)
        {
            foreach (var item in found[i].Items)
            {
                if (item.Page is { } page && !found.Contains(page))
                {
                    found.Add(page);
                }
            }
        }
        return [.. found];
    }
}
