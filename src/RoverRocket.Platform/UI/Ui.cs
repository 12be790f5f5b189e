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

    /// <summary>A joystick that can be placed anywhere over its parent.</summary>
    public static UiJoystick Joystick(SceneObject parent, string name = "Joystick")
    {
        var rect = Stretch(parent, name);
        return rect.Object.AddComponent<UiJoystick>();
    }
}
