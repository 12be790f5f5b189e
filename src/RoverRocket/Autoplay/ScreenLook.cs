using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

/// <summary>
/// Reading the screen as a player does: the things shown with a tag, the buttons by name, and the stick direction that
/// moves the rover a way across the view of the main camera.
/// </summary>
public sealed class ScreenLook
{
    private readonly List<SceneObject> scratch = new();
    private readonly List<UiButton> buttonScratch = new();

    /// <summary>The shown objects with <paramref name="tag"/>; the list is reused by the next call.</summary>
    public List<SceneObject> Tagged(Scene scene, string tag)
    {
        scratch.Clear();
        foreach (var root in scene.Roots)
        {
            Collect(root, tag);
        }
        return scratch;
    }

    private void Collect(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (obj.Tag == tag)
        {
            scratch.Add(obj);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], tag);
        }
    }

    /// <summary>The shown button of that object name, if any.</summary>
    public UiButton? FindButton(Scene scene, string name)
    {
        buttonScratch.Clear();
        scene.FindAll(buttonScratch);
        foreach (var b in buttonScratch)
        {
            if (b.Object.Name == name && b.IsActiveAndEnabled)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>The button under <paramref name="root"/> whose object carries <paramref name="tag"/>.</summary>
    public static UiButton? FindTagged(SceneObject root, string tag)
    {
        if (root.Tag == tag && root.GetComponent<UiButton>() is { } own)
        {
            return own;
        }
        foreach (var child in root.Children)
        {
            if (FindTagged(child, tag) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The unit stick values that move the rover along <paramref name="direction"/> (world, flattened) as the main camera sees it.</summary>
    public static Vector2 Stick(Scene scene, Vector3 direction)
    {
        var camera = Camera.MainOf(scene);
        if (camera is null)
        {
            return Vector2.Zero;
        }
        var forward = camera.Transform.Forward with { Y = 0f };
        var right = camera.Transform.Right with { Y = 0f };
        var d = direction with { Y = 0f };
        if (d.LengthSquared() < 1e-8f || forward.LengthSquared() < 1e-8f || right.LengthSquared() < 1e-8f)
        {
            return Vector2.Zero;
        }
        var stick = new Vector2(Vector3.Dot(d, right) / right.LengthSquared(), Vector3.Dot(d, forward) / forward.LengthSquared());
        return Vector2.Normalize(stick);
    }

    /// <summary>A point or direction on the ground plane (world x and z).</summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
