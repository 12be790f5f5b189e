using RoverRocket.Platform.Input;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>
/// Makes its <see cref="UiRect"/> tappable: a press that starts on it and is released still over it calls
/// <see cref="onTap"/>, then the tapped hook of every component on the object. Each press of one of its
/// <see cref="keys"/> does the same, through the same <see cref="Tap"/>. While pressed (or its key held) it shrinks a
/// little and darkens; switched off it is greyed (with everything under it) and still takes the pointer, so the world
/// never gets it.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>Off: greyed, taps do nothing.</summary>
    public bool interactable = true;

    /// <summary>Called on a tap, in the input phase before any frame callback.</summary>
    public Action? onTap;

    /// <summary>Scale while held down, as a factor of the normal size.</summary>
    public float pressedScale = 0.92f;

    /// <summary>How fast the press feedback follows, per real second (unaffected by the time scale, so paused menus respond).</summary>
    public float feedbackSpeed = 18f;

    /// <summary>
    /// Keys and pad buttons that tap it while it shows, one tap per press, in the input phase as a pointer's tap; none
    /// by default. Assign a new array to change them.
    /// </summary>
    public InputKey[] keys = [];

    private UiRect? rect;
    private InputKey[]? maskedKeys;
    private ulong keyMask;

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>One of its <see cref="keys"/> is held down.</summary>
    public bool IsKeyHeld { get; internal set; }

    /// <summary>The bits of <see cref="keys"/> in an input frame's key masks.</summary>
    public ulong KeyMask
    {
        get
        {
            if (!ReferenceEquals(maskedKeys, keys))
            {
                maskedKeys = keys;
                keyMask = 0;
                foreach (var key in keys ?? [])
                {
                    keyMask |= InputKeys.Bit(key);
                }
            }
            return keyMask;
        }
    }

    /// <summary>Taps delivered so far.</summary>
    public int TapCount { get; private set; }

    public UiRect Rect => rect ??= Object.GetComponent<UiRect>()
        ?? throw new InvalidOperationException($"Button '{Object.Name}' needs a UiRect on the same object; add one before the button.");

    /// <summary>Delivers a tap as if the pointer did it (keyboard shortcuts, tests). Does nothing while not interactable.</summary>
    public void Tap()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }
        TapCount++;
        Engine.GetService<UiSystem>()?.Tapped();
        try
        {
            onTap?.Invoke();
        }
        catch (Exception e)
        {
            Engine.ReportError(e, this, "onTap");
        }
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLive)
            {
                try
                {
                    c.OnTapped();
                }
                catch (Exception e)
                {
                    Engine.ReportError(e, c, nameof(OnTapped));
                }
            }
        }
    }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).AddButton(this);

    protected internal override void OnFrame()
    {
        float target = (IsPressed || IsKeyHeld) && interactable ? pressedScale : 1f;
        var r = Rect;
        float t = Math.Clamp(feedbackSpeed * Time.UnscaledDeltaSeconds, 0f, 1f);
        r.FeedbackScale += (target - r.FeedbackScale) * t;
        if (MathF.Abs(r.FeedbackScale - target) < 0.001f)
        {
            r.FeedbackScale = target;
        }
    }

    protected internal override void OnDisabled()
    {
        Engine.GetService<UiSystem>()?.RemoveButton(this);
        IsPressed = false;
        IsKeyHeld = false;
        if (rect is not null)
        {
            rect.FeedbackScale = 1f;
        }
    }
}
