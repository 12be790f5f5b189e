using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// A money symbol's two movements, for the level's controls and animations to call (nothing in the game does): a HUD
/// symbol bounces up and flies into the money target; a scene object drifts towards the money start marker's viewport point.
/// </summary>
public sealed class MoneyView : Behaviour
{
    /// <summary>On a HUD element: bounce up, then fly to the money target while shrinking, then go.</summary>
    public void UIMoneyTargetPose()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }
        // Canvas y grows downwards, so up is negative.
        var bounce = new Vector2(Random.Range(-50f, 50f), -Random.Range(150f, 200f));
        rect.MoveAnchoredTo(bounce, 0.7f).Eased(Ease.OutBounce);
        Transform.ScaleTo(0.8f, 0.7f).Eased(Ease.OutBounce).Then(() =>
        {
            rect.MoveAnchoredTo(MoneyEnd(), 0.7f).Eased(Ease.Linear);
            Transform.ScaleTo(0.001f, 0.9f).Eased(Ease.InBounce).Then(() => Object.Destroy(0.01f));
        });
    }

    /// <summary>On a scene object: leave the parent and move, over 10 seconds, to the money start marker's viewport point taken as a world position.</summary>
    public void MoneyTargetPsoe()
    {
        var start = GameManager.Instance?.moneyStartPose;
        var camera = Camera.MainOf(Object.Scene);
        if (!start.IsAlive() || camera is null)
        {
            return;
        }
        var viewport = camera.WorldToViewportPoint(start!.Position);
        Object.SetParent((SceneObject?)null, keepWorldPosition: true);
        Transform.MoveTo(viewport, 10f);
    }

    private static Vector2 MoneyEnd()
    {
        var end = GameManager.Instance?.moneyEndPose;
        if (!end.IsAlive())
        {
            return Vector2.Zero;
        }
        var rect = end!.Object.GetComponent<UiRect>();
        return rect is not null ? rect.anchoredPosition : new Vector2(end.LocalPosition.X, end.LocalPosition.Y);
    }
}
