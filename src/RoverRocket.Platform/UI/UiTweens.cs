using System.Numerics;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Platform.UI;

/// <summary>Verb-To tweens of user-interface rectangles, on scaled time with out-quad easing unless chained otherwise.</summary>
public static class UiTweens
{
    /// <summary>Slides the rectangle's anchored position to <paramref name="target"/> canvas units.</summary>
    public static VectorTween MoveAnchoredTo(this UiRect rect, Vector2 target, float seconds = 0.3f)
    {
        var from = rect.anchoredPosition;
        return rect.Engine.Tweens.VectorTo(new Vector4(from, 0f, 0f), new Vector4(target, 0f, 0f), seconds,
            v => rect.anchoredPosition = new Vector2(v.X, v.Y), rect.Transform);
    }

    /// <summary>Tweens the size (the amount added to the anchor span).</summary>
    public static VectorTween SizeTo(this UiRect rect, Vector2 target, float seconds = 0.3f)
    {
        var from = rect.size;
        return rect.Engine.Tweens.VectorTo(new Vector4(from, 0f, 0f), new Vector4(target, 0f, 0f), seconds,
            v => rect.size = new Vector2(v.X, v.Y), rect.Transform);
    }

    /// <summary>Fades the rectangle and everything under it.</summary>
    public static ValueTween FadeTo(this UiRect rect, float alpha, float seconds = 0.3f)
    {
        var t = rect.Engine.Tweens.ValueTo(rect.alpha, alpha, seconds, a => rect.alpha = a, rect.Object);
        return t;
    }

    /// <summary>Fills an image to <paramref name="amount"/>.</summary>
    public static ValueTween FillTo(this UiImage image, float amount, float seconds = 0.3f) =>
        image.Engine.Tweens.ValueTo(image.fillAmount, amount, seconds, a => image.fillAmount = a, image.Object);

    /// <summary>
    /// A quick grow-and-settle of the rectangle and its children, for gains. A new pop replaces one still running, so
    /// counts that change every frame stay steady instead of stacking.
    /// </summary>
    public static Tween Pop(this UiRect rect, float peakScale = 1.25f, float seconds = 0.25f)
    {
        rect.PopTween?.Kill();
        var tween = rect.Engine.Tweens.Add(new PopTween(rect, peakScale, seconds));
        tween.Eased(Ease.Linear);
        rect.PopTween = tween;
        return tween;
    }

    private sealed class PopTween(UiRect rect, float peak, float seconds) : Tween(seconds, null, rect.Object)
    {
        protected override void Apply(float eased)
        {
            float s = 1f + (peak - 1f) * MathF.Sin(MathF.PI * eased);
            rect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
