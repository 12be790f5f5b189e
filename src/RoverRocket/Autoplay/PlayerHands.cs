using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

/// <summary>The input a player's hands give besides the stick: the pointer (taps and drags) and the jump key.</summary>
public sealed class PlayerHands
{
    /// <summary>Frames the jump key stays down: the rover takes the jump in its next physics step on the ground.</summary>
    private const int JumpKeyFrames = 6;

    private Vector2 pointerTarget;
    private int pointerHoldFrames;
    private int jumpKeyFrames;
    private bool jumpKeyDown;

    /// <summary>The pointer is down (a tap or a drag under way).</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is down on a button: the tap runs its course before anything else takes the pointer.</summary>
    public bool Tapping { get; private set; }

    /// <summary>Where the pointer is held, in viewport units.</summary>
    public Vector2 PointerTarget => pointerTarget;

    /// <summary>Presses the jump key (Space) for a few frames, as a player taps it.</summary>
    public void Jump()
    {
        if (jumpKeyFrames <= 0 && !jumpKeyDown)
        {
            jumpKeyFrames = JumpKeyFrames;
        }
    }

    /// <summary>Keeps the jump key down for its frames, then lets go; called once at the end of every frame.</summary>
    public void HoldJump(ref InputFrame frame)
    {
        ulong space = InputKeys.Bit(InputKey.Space);
        if (jumpKeyFrames > 0)
        {
            frame.KeysHeld |= space;
            if (!jumpKeyDown)
            {
                frame.KeysPressed |= space;
                jumpKeyDown = true;
            }
            jumpKeyFrames--;
            return;
        }
        frame.KeysHeld &= ~space;
        if (jumpKeyDown)
        {
            frame.KeysReleased |= space;
            jumpKeyDown = false;
        }
    }

    /// <summary>Presses at a viewport point and lets go a few frames later (a tap), or keeps it held while <paramref name="holdFrames"/> is large (a drag).</summary>
    public void Press(Vector2 viewport, int holdFrames, ref InputFrame frame)
    {
        pointerTarget = Vector2.Clamp(viewport, Vector2.Zero, Vector2.One);
        pointerHoldFrames = holdFrames;
        if (!PointerDown)
        {
            PointerDown = true;
            frame.PointerHeld = true;
            frame.PointerPressed = true;
        }
        frame.PointerViewport = pointerTarget;
    }

    /// <summary>Keeps a press held for its frames, then lets go; called once at the end of every frame.</summary>
    public void HoldPointer(ref InputFrame frame)
    {
        if (!PointerDown || frame.PointerPressed)
        {
            return;
        }
        if (--pointerHoldFrames <= 0)
        {
            ReleasePointer(ref frame);
            return;
        }
        frame.PointerHeld = true;
        frame.PointerViewport = pointerTarget;
    }

    public void ReleasePointer(ref InputFrame frame)
    {
        if (PointerDown)
        {
            frame.PointerReleased = true;
        }
        frame.PointerHeld = false;
        PointerDown = false;
        Tapping = false;
    }

    /// <summary>Taps the middle of a button where it is drawn.</summary>
    public bool Tap(Engine engine, UiButton? button, ref InputFrame frame)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.interactable || PointerDown)
        {
            return false;
        }
        var r = button.Rect.ScreenRect;
        var centre = r.Center;
        Press(new Vector2(centre.X / engine.Screen.Width, centre.Y / engine.Screen.Height), 2, ref frame);
        Tapping = true;
        return true;
    }
}
