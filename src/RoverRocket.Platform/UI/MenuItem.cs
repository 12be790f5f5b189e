using System.Numerics;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.UI;

/// <summary>What choosing a menu item does.</summary>
public enum MenuItemKind
{
    /// <summary>Runs its action.</summary>
    Action,

    /// <summary>Flips an on/off state; the label says which state is on.</summary>
    Toggle,

    /// <summary>Opens another page, focused on its first choice; going back returns here.</summary>
    OpenPage,

    /// <summary>Goes back to the page that opened this one, as Escape does.</summary>
    Back,

    /// <summary>Closes the menu, then runs its action if it has one.</summary>
    Close,

    /// <summary>A level from 0 to 1: a tap steps it up (wrapping from full to none), Left and Right step it down and up.</summary>
    Slider,
}

/// <summary>
/// One button of a menu page: its kind, its colour (RGBA 0..1) and what it shows and does. Labels are read every frame
/// the menu is drawn, so a label that changes is built when its value changes, never per frame.
/// </summary>
public sealed class MenuItem
{
    private readonly Func<string>? label;
    private readonly Func<float, string>? sliderLabel;
    private float sliderLabelLevel = float.NaN;
    private string sliderLabelText = "";

    private MenuItem(MenuItemKind kind, Vector4 color, string text, Func<string>? label = null)
    {
        Kind = kind;
        Color = color;
        Text = text;
        this.label = label;
    }

    private MenuItem(Vector4 color, Func<float> level, Action<Engine, float> setLevel, Func<float, string> label, float tapStep, float keyStep)
        : this(MenuItemKind.Slider, color, "")
    {
        Level = level;
        SetLevel = setLevel;
        sliderLabel = label;
        TapStep = tapStep;
        KeyStep = keyStep;
    }

    public MenuItemKind Kind { get; }

    public Vector4 Color { get; }

    /// <summary>The fixed label; a toggle's label while off.</summary>
    public string Text { get; }

    /// <summary>A toggle's label while on.</summary>
    public string OnText { get; private init; } = "";

    /// <summary>A toggle's state, read when its label is drawn.</summary>
    public Func<bool>? IsOn { get; private init; }

    /// <summary>What an action, a toggle or a closing item does when chosen; a toggle's action flips its state.</summary>
    public Action<Engine>? Choose { get; private init; }

    /// <summary>The page an <see cref="MenuItemKind.OpenPage"/> item shows.</summary>
    public MenuPage? Page { get; private init; }

    /// <summary>A slider's level now, 0 to 1.</summary>
    public Func<float>? Level { get; }

    /// <summary>Sets a slider's level, 0 to 1 (and keeps it, such as in a settings file).</summary>
    public Action<Engine, float>? SetLevel { get; }

    /// <summary>What a tap adds to a slider (it wraps from full to none).</summary>
    public float TapStep { get; }

    /// <summary>What Left or Right moves a slider by; levels keep to this grid.</summary>
    public float KeyStep { get; }

    /// <summary>The text on the button now.</summary>
    public string Label
    {
        get
        {
            if (Kind == MenuItemKind.Slider)
            {
                float level = Level!();
                if (level != sliderLabelLevel)
                {
                    sliderLabelLevel = level;
                    sliderLabelText = sliderLabel!(level);
                }
                return sliderLabelText;
            }
            if (IsOn is { } on)
            {
                return on() ? OnText : Text;
            }
            return label?.Invoke() ?? Text;
        }
    }

    /// <summary>A button that runs <paramref name="choose"/>.</summary>
    public static MenuItem Action(string text, Vector4 color, Action<Engine> choose) => new(MenuItemKind.Action, color, text) { Choose = choose };

    /// <summary>A button whose label <paramref name="label"/> gives (built only when its value changes), running <paramref name="choose"/>.</summary>
    public static MenuItem Action(Func<string> label, Vector4 color, Action<Engine> choose) => new(MenuItemKind.Action, color, "", label) { Choose = choose };

    /// <summary>An on/off switch: <paramref name="flip"/> changes the state that <paramref name="isOn"/> reads.</summary>
    public static MenuItem Toggle(string offText, string onText, Vector4 color, Func<bool> isOn, Action<Engine> flip) =>
        new(MenuItemKind.Toggle, color, offText) { OnText = onText, IsOn = isOn, Choose = flip };

    public static MenuItem Opens(string text, Vector4 color, MenuPage page) => new(MenuItemKind.OpenPage, color, text) { Page = page };

    public static MenuItem Back(string text, Vector4 color) => new(MenuItemKind.Back, color, text);

    /// <summary>Closes the menu, then runs <paramref name="then"/> if given.</summary>
    public static MenuItem Close(string text, Vector4 color, Action<Engine>? then = null) => new(MenuItemKind.Close, color, text) { Choose = then };

    /// <summary>A level from 0 to 1, labelled by <paramref name="label"/> (called only when the level changes).</summary>
    public static MenuItem Slider(Vector4 color, Func<float> level, Action<Engine, float> setLevel, Func<float, string> label, float tapStep, float keyStep) =>
        new(color, level, setLevel, label, tapStep, keyStep);
}

/// <summary>A page of a menu: a title, an optional line under it, and its buttons top to bottom.</summary>
public sealed class MenuPage(string title, string? note = null)
{
    public string Title { get; } = title;

    /// <summary>The line under the title; null for none.</summary>
    public string? Note { get; } = note;

    /// <summary>The buttons, top to bottom.</summary>
    public IReadOnlyList<MenuItem> Items { get; init; } = [];

    /// <summary>The button focused when the page opens, such as the safe answer of a question.</summary>
    public int FirstFocus { get; init; }
}
