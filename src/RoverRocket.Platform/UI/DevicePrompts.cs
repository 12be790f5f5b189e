using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>
/// A small prompt on a button for the device the player used last: a key cap reading <see cref="keyLabel"/> for the
/// keyboard, a round pad glyph reading <see cref="padLabel"/> for a gamepad, nothing for the pointer (nor for a device
/// whose label is empty). It lives on its own rectangle, which carries the <see cref="plate"/>, with the
/// <see cref="label"/> inside; its rectangle is switched off while nothing shows. It changes only when another device is
/// used, so it builds nothing on other frames.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    /// <summary>Width of a letter of the label, as a share of its font size, for sizing a key cap round its label.</summary>
    public const float LetterWidth = 0.62f;

    /// <summary>What the key cap reads: the key that presses the button ("1", "Enter").</summary>
    public string keyLabel = "";

    /// <summary>What the pad glyph reads: the pad button that presses the button ("X", "A").</summary>
    public string padLabel = "";

    /// <summary>The cap or glyph behind the label, on this object.</summary>
    public UiImage? plate;

    public UiText? label;

    /// <summary>Height of the plate in canvas units; a glyph is as wide, a key cap as wide as its label needs.</summary>
    public float height = 34f;

    private UiRect? rect;
    private InputDevice? shown;

    /// <summary>The device whose prompt shows now; null before the first frame.</summary>
    public InputDevice? Shown => shown;

    protected internal override void OnCreate()
    {
        rect = GetComponent<UiRect>();
        Show(InputState.Of(Engine).LastDevice);
    }

    protected internal override void OnFrame()
    {
        var device = InputState.Of(Engine).LastDevice;
        if (device != shown)
        {
            Show(device);
        }
    }

    private void Show(InputDevice device)
    {
        shown = device;
        string text = device switch
        {
            InputDevice.Keyboard => keyLabel,
            InputDevice.Gamepad => padLabel,
            _ => "",
        };
        if (rect is null)
        {
            return;
        }
        rect.Enabled = text.Length > 0;
        if (text.Length == 0)
        {
            return;
        }
        label?.SetText(text);
        bool glyph = device == InputDevice.Gamepad;
        float font = label?.fontSize ?? height * 0.66f;
        float width = glyph ? height : MathF.Max(height, text.Length * font * LetterWidth + height * 0.5f);
        rect.size = new Vector2(width, height);
        if (plate is not null)
        {
            plate.cornerRadius = glyph ? height * 0.5f : height * 0.22f;
        }
    }
}

/// <summary>
/// A text that reads differently for the device the player used last ("TAP TO START", "PRESS ENTER", "PRESS A"): it
/// sets the <see cref="UiText"/> on its object when another device is used, and only then.
/// </summary>
public sealed class DeviceText : Behaviour
{
    public string pointerText = "";
    public string keyboardText = "";
    public string padText = "";

    private UiText? text;
    private InputDevice? shown;

    protected internal override void OnCreate()
    {
        text = GetComponent<UiText>();
        Show(InputState.Of(Engine).LastDevice);
    }

    protected internal override void OnFrame()
    {
        var device = InputState.Of(Engine).LastDevice;
        if (device != shown)
        {
            Show(device);
        }
    }

    private void Show(InputDevice device)
    {
        shown = device;
        text?.SetText(device switch
        {
            InputDevice.Keyboard => keyboardText,
            InputDevice.Gamepad => padText,
            _ => pointerText,
        });
    }
}
