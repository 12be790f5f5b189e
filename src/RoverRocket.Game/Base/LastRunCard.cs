using RoverRocket.Game.Effects;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// The "Last run" card on the base's HUD after a run: it rises on the first frame and shows until tapped, until Enter,
/// Space, Escape or a pad's A or B is pressed, or for <see cref="ShowSeconds"/> of game time, then sinks away and is
/// gone. It takes only the taps that land on it, and the keys it answers to still reach the game, so the rover drives
/// while it shows. It also makes way when the truck upgrade panel opens over the same corner.
/// </summary>
public sealed class LastRunCard : Behaviour
{
    /// <summary>Seconds of game time the card shows when nothing dismisses it.</summary>
    public const float ShowSeconds = 6f;

    private static readonly InputKey[] DismissKeys = [InputKey.Enter, InputKey.Space, InputKey.Escape, InputKey.PadA, InputKey.PadB];

    /// <summary>The card that rises and sinks: a rectangle stretched over this object's, carrying a button.</summary>
    public UiRect? Card;

    /// <summary>A panel the card makes way for when it shows.</summary>
    public SceneObject? GiveWayTo;

    private float shownSeconds;
    private bool dismissed;
    private Action? gone;

    /// <summary>Still showing, not yet dismissed.</summary>
    public bool IsShowing => !dismissed && IsLive;

    /// <summary>Seconds of game time shown so far.</summary>
    public float ShownSeconds => shownSeconds;

    protected override void OnStart()
    {
        if (Card is null)
        {
            return;
        }
        if (Card.Object.GetComponent<UiButton>() is { } button)
        {
            button.onTap = Dismiss;
        }
        CardMotion.Rise(Card);
    }

    protected override void OnFrame()
    {
        if (dismissed)
        {
            return;
        }
        shownSeconds += Time.DeltaSeconds;
        if (shownSeconds >= ShowSeconds || GiveWayTo is { ActiveInHierarchy: true } || DismissKeyPressed())
        {
            Dismiss();
        }
    }

    /// <summary>Sinks the card away; it takes no more taps from now on.</summary>
    public void Dismiss()
    {
        if (dismissed)
        {
            return;
        }
        dismissed = true;
        if (Card is null)
        {
            Object.Destroy();
            return;
        }
        if (Card.Object.GetComponent<UiButton>() is { } button)
        {
            button.Enabled = false;
        }
        gone ??= () => Object.Destroy();
        CardMotion.Sink(Card, gone);
    }

    private bool DismissKeyPressed()
    {
        var input = InputState.Of(Engine);
        for (int i = 0; i < DismissKeys.Length; i++)
        {
            if (input.WasKeyPressed(DismissKeys[i]))
            {
                return true;
            }
        }
        return false;
    }
}
