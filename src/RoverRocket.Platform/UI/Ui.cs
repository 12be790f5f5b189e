using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>Named builders for user-interface objects, so screens read as a list of parts. Sizes are canvas units.</summary>
public static class Ui
{
    /// <summary>A canvas object at the scene root with the default 576 x 1024 reference.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UiRect>(r => r.Stretch());
        return obj.AddComponent<Canvas>(c => c.sortOrder = sortOrder);
    }

    /// <summary>A bare rectangle: a group or a layout parent.</summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.Scene!.CreateObject(name, parent);
        return obj.AddComponent<UiRect>(r => r.Place(anchor, position, size, pivot));
    }

    /// <summary>A rectangle stretched over its parent, inset on every side.</summary>
    public static UiRect Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var obj = parent.Scene!.CreateObject(name, parent);
        return obj.AddComponent<UiRect>(r => r.Stretch(inset, inset, inset, inset));
    }

    /// <summary>A rounded, coloured panel (translucent colours give the HUD look).</summary>
    public static UiImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, float cornerRadius = 24f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        return rect.Object.AddComponent<UiImage>(i =>
        {
            i.color = color;
            i.cornerRadius = cornerRadius;
        });
    }

    /// <summary>A flat shape: a gem diamond, a dot, a bar.</summary>
    public static UiImage Image(SceneObject parent, string name, UiShape shape, Vector4 color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Rect(parent, name, anchor, position, size);
        return rect.Object.AddComponent<UiImage>(i =>
        {
            i.shape = shape;
            i.color = color;
        });
    }

    /// <summary>One line of text in a box.</summary>
    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 32f, bool bold = false, TextAlign align = TextAlign.Center, Vector4? color = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        return rect.Object.AddComponent<UiText>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.bold = bold;
            t.align = align;
            t.color = color ?? UiColor.White;
            t.shadow = true;
        });
    }

    /// <summary>A big rounded button with a bold label; <paramref name="onTap"/> runs on each tap.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Vector4 color, Action? onTap = null, float fontSize = 40f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        rect.Object.AddComponent<UiImage>(i =>
        {
            i.color = color;
            i.cornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
            i.borderWidth = 4f;
            i.borderColor = new Vector4(1f, 1f, 1f, 0.85f);
        });
        var button = rect.Object.AddComponent<UiButton>(b => b.onTap = onTap);
        var text = Stretch(rect.Object, "Label");
        text.Object.AddComponent<UiText>(t =>
        {
            t.text = label;
            t.fontSize = fontSize;
            t.bold = true;
            t.shadow = true;
        });
        return button;
    }

    /// <summary>Light plate and dark label of a device prompt: they read on any button colour.</summary>
    public static readonly Vector4 PromptPlate = UiColor.Hex("#F7F2FA"), PromptLabel = UiColor.Hex("#1B1420");

    /// <summary>
    /// A device prompt for a button: a key cap with <paramref name="keyLabel"/> or a pad glyph with
    /// <paramref name="padLabel"/>, <paramref name="height"/> canvas units high, placed by its pivot
    /// <paramref name="anchor"/> (a key cap grows from there), hidden for the pointer.
    /// </summary>
    public static DevicePrompt Prompt(SceneObject button, string keyLabel, string padLabel, Vector2 anchor, Vector2 position, float height = 34f, float fontSize = 24f)
    {
        var rect = Rect(button, "Prompt", anchor, position, new Vector2(height, height), anchor);
        rect.Enabled = false;
        var plate = rect.Object.AddComponent<UiImage>(i =>
        {
            i.color = PromptPlate;
            i.borderWidth = 1.5f;
            i.borderColor = PromptLabel.WithAlpha(0.5f);
        });
        var label = Stretch(rect.Object, "Label").Object.AddComponent<UiText>(t =>
        {
            t.fontSize = fontSize;
            t.bold = true;
            t.color = PromptLabel;
            // Dark letters on their own light plate: a dark rim would only blur them.
            t.outline = false;
        });
        return rect.Object.AddComponent<DevicePrompt>(p =>
        {
            p.keyLabel = keyLabel;
            p.padLabel = padLabel;
            p.plate = plate;
            p.label = label;
            p.height = height;
        });
    }

    /// <summary>Makes <paramref name="text"/> read <paramref name="keyboard"/> or <paramref name="pad"/> for those devices, its own text for the pointer.</summary>
    public static DeviceText ByDevice(UiText text, string keyboard, string pad)
    {
        string pointer = text.text;
        return text.Object.AddComponent<DeviceText>(d =>
        {
            d.pointerText = pointer;
            d.keyboardText = keyboard;
            d.padText = pad;
        });
    }

    /// <summary>A joystick that can be placed anywhere over its parent.</summary>
    public static UiJoystick Joystick(SceneObject parent, string name = "Joystick")
    {
        var rect = Stretch(parent, name);
        return rect.Object.AddComponent<UiJoystick>();
    }
}
