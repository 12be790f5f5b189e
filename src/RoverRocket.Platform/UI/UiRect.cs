using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>
/// A rectangle of the user interface, placed inside its parent's rectangle (or the canvas). Anchors are fractions of the
/// parent (origin top left, y down); the rectangle's <see cref="pivot"/> sits <see cref="anchoredPosition"/> canvas units
/// from the anchors' reference point. <see cref="size"/> is added to the span between the anchors, so with both anchors
/// equal it is the size, and with anchors at the corners it is how much larger than the parent the rectangle is.
/// The object's transform scale scales the rectangle and its children about the pivot (pops, press feedback).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = Anchor.Center;
    public Vector2 anchorMax = Anchor.Center;
    public Vector2 pivot = Anchor.Center;

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Canvas units added to the anchor span (the size when both anchors are equal).</summary>
    public Vector2 size = new(100f, 100f);

    /// <summary>Opacity of this rectangle and everything under it, multiplied down the tree.</summary>
    public float alpha = 1f;

    /// <summary>
    /// Drawn over other parts on purpose (a card that comes and goes over the HUD): layout checks let this rectangle and
    /// everything under it overlap the rest.
    /// </summary>
    public bool layered;

    // Button press feedback multiplies the transform's scale without writing to it, so a pop tween can run meanwhile.
    internal float FeedbackScale = 1f;
    internal Tweening.Tween? PopTween;

    /// <summary>The canvas this rectangle belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Object; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is not null)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Sets the anchors, pivot, position and size for a fixed-size box at one anchor point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 boxSize, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        size = boxSize;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets in canvas units.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Anchor.TopLeft;
        anchorMax = Anchor.BottomRight;
        pivot = Anchor.Center;
        size = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Where the rectangle is on screen now, in pixels. Walks up to the canvas; call it when needed, not per pixel.</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(this, out var layout, out var map);
            return map.Apply(layout);
        }
    }

    /// <summary>The rectangle in its canvas's units, before any scale of itself or its parents.</summary>
    public Rect LayoutRect
    {
        get
        {
            Resolve(this, out var layout, out _);
            return layout;
        }
    }

    /// <summary>Pixels per canvas unit for this rectangle's content (canvas scale times every scale above and on it).</summary>
    public float PixelScale
    {
        get
        {
            Resolve(this, out _, out var map);
            return map.Scale.Y;
        }
    }

    /// <summary>Lays out a child rectangle inside its parent's layout rectangle, then maps it with the parent's map composed with its own scale.</summary>
    internal static void LayoutChild(UiRect r, in Rect parentLayout, in UiMap parentMap, out Rect layout, out UiMap map)
    {
        float minX = parentLayout.X + r.anchorMin.X * parentLayout.Width;
        float maxX = parentLayout.X + r.anchorMax.X * parentLayout.Width;
        float minY = parentLayout.Y + r.anchorMin.Y * parentLayout.Height;
        float maxY = parentLayout.Y + r.anchorMax.Y * parentLayout.Height;
        float w = maxX - minX + r.size.X;
        float h = maxY - minY + r.size.Y;
        float pivotX = minX + (maxX - minX) * r.pivot.X + r.anchoredPosition.X;
        float pivotY = minY + (maxY - minY) * r.pivot.Y + r.anchoredPosition.Y;
        layout = new Rect(pivotX - r.pivot.X * w, pivotY - r.pivot.Y * h, w, h);
        var s = r.Transform.LocalScale;
        var k = new Vector2(s.X, s.Y) * r.FeedbackScale;
        // p -> pivot + (p - pivot) * k, then the parent's map.
        var pivotPoint = new Vector2(pivotX, pivotY);
        map = new UiMap(k * parentMap.Scale, pivotPoint * (Vector2.One - k) * parentMap.Scale + parentMap.Offset);
    }

    /// <summary>The layout frame a canvas gives its children: the whole window in canvas units.</summary>
    internal static void CanvasFrame(Canvas canvas, out Rect layout, out UiMap map)
    {
        float s = canvas.Scale;
        var screen = canvas.Engine.Screen;
        layout = new Rect(0f, 0f, screen.Width / s, screen.Height / s);
        map = new UiMap(new Vector2(s, s), Vector2.Zero);
    }

    private static void Resolve(UiRect r, out Rect layout, out UiMap map)
    {
        if (r.Object.GetComponent<Canvas>() is { } canvas)
        {
            CanvasFrame(canvas, out layout, out map);
            return;
        }
        ParentFrame(r.Object.Parent, r.Engine, out var parentLayout, out var parentMap);
        LayoutChild(r, parentLayout, parentMap, out layout, out map);
    }

    private static void ParentFrame(SceneObject? parent, Loop.Engine engine, out Rect layout, out UiMap map)
    {
        if (parent?.GetComponent<Canvas>() is { } canvas)
        {
            CanvasFrame(canvas, out layout, out map);
        }
        else if (parent?.GetComponent<UiRect>() is { } rect)
        {
            Resolve(rect, out layout, out map);
        }
        else
        {
            // Not under a canvas: lay out against the window in pixels.
            layout = new Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height);
            map = new UiMap(Vector2.One, Vector2.Zero);
        }
    }
}
