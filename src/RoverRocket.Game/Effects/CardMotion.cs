using System.Numerics;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Effects;

/// <summary>
/// How HUD cards come and go: they rise into place fading in, and sink a little fading out. Each move is one tween of
/// place and opacity together on the card's transform, so a sink started mid-rise replaces the rise cleanly.
/// </summary>
public static class CardMotion
{
    /// <summary>How far below its place a card starts, in canvas units, and how long it takes to rise.</summary>
    public const float RiseUnits = 70f;
    public const float RiseSeconds = 0.6f;
    public const float SinkSeconds = 0.25f;

    /// <summary>Rises <paramref name="card"/>, a rectangle stretched over its placed parent, from below into place.</summary>
    public static void Rise(UiRect card)
    {
        card.anchoredPosition = new Vector2(0f, RiseUnits);
        card.alpha = 0f;
        Move(card, new Vector4(0f, 0f, 1f, 0f), RiseSeconds);
    }

    /// <summary>Sinks and fades <paramref name="card"/> away from where it is, then runs <paramref name="gone"/>.</summary>
    public static void Sink(UiRect card, Action gone) =>
        Move(card, new Vector4(card.anchoredPosition.X, card.anchoredPosition.Y + RiseUnits * 0.5f, 0f, 0f), SinkSeconds)
            .Eased(Ease.InOutSine).Then(gone);

    private static VectorTween Move(UiRect card, Vector4 to, float seconds)
    {
        card.Transform.KillTweens();
        var from = new Vector4(card.anchoredPosition, card.alpha, 0f);
        return card.Engine.Tweens.VectorTo(from, to, seconds, v =>
        {
            card.anchoredPosition = new Vector2(v.X, v.Y);
            card.alpha = v.Z;
        }, card.Transform);
    }
}
