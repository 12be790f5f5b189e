using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Animation;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>
/// Drives the rover from the joystick in the physics step: smoothing, turning, moving, grounding from contact normals,
/// the jump and its animations, the hover switch used by the zones, and dust at the animation's footsteps. The only
/// per-frame work is catching the jump key.
/// </summary>
public sealed class PlayerMoveController : Behaviour, ICollisionReceiver
{
    public enum ControlMode
    {
        /// <summary>Vertical input drives along the rover's facing; horizontal input turns it.</summary>
        Tank,
        /// <summary>The input is a direction relative to the main camera; the rover turns towards it and moves along it.</summary>
        Direct,
    }

    /// <summary>Units per second at full input.</summary>
    public float MoveSpeed = 2f;

    /// <summary>Degrees per second of turn at full horizontal input (tank mode).</summary>
    public float TurnSpeed = 200f;

    /// <summary>Size of the upward jump impulse.</summary>
    public float JumpForce = 4f;

    public Animator? Animator;
    public RigidBody? Body;
    public ControlMode Mode = ControlMode.Direct;
    public float SmoothedVertical;
    public float SmoothedHorizontal;

    /// <summary>Smoothing rate, per second.</summary>
    public float SmoothingRate = 10f;

    public float WalkScale = 0.33f;
    public float BackwardWalkScale = 0.16f;
    public float BackwardRunScale = 0.66f;
    public bool WasGrounded;

    /// <summary>Smoothed world heading in direct mode; not normalised, its length is the speed share.</summary>
    public Vector3 SmoothedDirection;

    /// <summary>Game time of the last jump, in seconds.</summary>
    public float LastJumpSeconds;

    /// <summary>Seconds that must pass between two jumps.</summary>
    public float MinJumpIntervalSeconds = 0.25f;

    public bool JumpRequested;
    public bool IsGrounded;

    /// <summary>The colliders that currently hold the rover up.</summary>
    public List<Collider> GroundContacts = new();

    public AudioSource? DriveSound;
    public SceneObject? DustTemplate;
    public Transform? RightStep;
    public Transform? LeftStep;

    /// <summary>Seconds a footstep's dust lives.</summary>
    public const float DustSeconds = 0.7f;

    /// <summary>Seconds off the ground after which coming down sounds as a landing.</summary>
    public const float LandSoundAirSeconds = 0.3f;

    // Game time the rover last left the ground; none yet at start.
    private float leftGroundAt = float.PositiveInfinity;

    /// <summary>A contact holds the rover up when its normal is tilted less than 60 degrees from world up.</summary>
    public static bool Supports(Vector3 normal) => Vector3.Dot(normal, Axes.Up) > 0.5f;

    protected override void OnCreate()
    {
        Animator ??= GetComponent<Animator>();
        Body ??= GetComponent<RigidBody>();
        DriveSound = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        // The space bar, or a pad's A for a player without a keyboard.
        var input = InputState.Of(Engine);
        if (!JumpRequested && (input.IsKeyHeld(InputKey.Space) || input.IsKeyHeld(InputKey.PadA)))
        {
            JumpRequested = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        var hub = BaseHub.Current;
        Animator?.SetBool("Grounded", IsGrounded);
        Animator?.SetBool("isHover", hub?.IsHovering ?? false);

        // A hidden main camera (the arrival show) stops movement; the show's own camera is no frame to steer in.
        var camera = Camera.MarkedMainOf(Object.Scene);
        switch (Mode)
        {
            case ControlMode.Tank:
                if (camera is not null)
                {
                    DriveTank();
                }
                break;
            case ControlMode.Direct:
                if (camera is not null && hub is { CanMove: true })
                {
                    DriveDirect(camera);
                }
                else
                {
                    Animator?.SetFloat("MoveSpeed", 0f);
                }
                break;
            default:
                Engine.Log.Error("Unsupported state");
                break;
        }

        JumpRequested = false;
        WasGrounded = IsGrounded;
    }

    private void DriveDirect(Camera camera)
    {
        var input = InputState.Of(Engine);
        float dt = Clock.StepSeconds;
        float v = input.Vertical;
        float h = input.Horizontal;
        if (input.IsKeyHeld(InputKey.LeftShift))
        {
            v *= WalkScale;
            h *= WalkScale;
        }
        SmoothedVertical = EulerMath.Lerp(SmoothedVertical, v, dt * SmoothingRate);
        SmoothedHorizontal = EulerMath.Lerp(SmoothedHorizontal, h, dt * SmoothingRate);

        var cameraTransform = camera.Transform;
        var direction = cameraTransform.Forward * SmoothedVertical + cameraTransform.Right * SmoothedHorizontal;
        float length = direction.Length();
        direction.Y = 0f;
        // The flattened direction keeps the length it had before flattening.
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) * length : Vector3.Zero;

        var hoverSound = HoverSound();
        if (direction.LengthSquared() > ZeroVectorTolerance)
        {
            Transform.KillTweens();
            if (Body is not null)
            {
                Body.IsKinematic = false;
            }
            SmoothedDirection = EulerMath.Slerp(SmoothedDirection, direction, dt * SmoothingRate);
            if (SmoothedDirection.LengthSquared() > ZeroVectorTolerance)
            {
                Transform.LookAlong(SmoothedDirection, Axes.Up);
            }
            Transform.Position += SmoothedDirection * MoveSpeed * dt;
            float magnitude = direction.Length();
            Animator?.SetFloat("MoveSpeed", magnitude);
            if (hoverSound is not null)
            {
                hoverSound.volume = magnitude;
            }
        }
        else
        {
            DriveSound?.Stop();
            if (hoverSound is not null)
            {
                hoverSound.volume = 0f;
            }
        }

        JumpingAndLanding();
    }

    private void DriveTank()
    {
        var input = InputState.Of(Engine);
        float dt = Clock.StepSeconds;
        float v = input.Vertical;
        float h = input.Horizontal;
        bool walk = input.IsKeyHeld(InputKey.LeftShift);
        if (v < 0f)
        {
            v *= walk ? BackwardWalkScale : BackwardRunScale;
        }
        else if (walk)
        {
            v *= WalkScale;
        }
        SmoothedVertical = EulerMath.Lerp(SmoothedVertical, v, dt * SmoothingRate);
        SmoothedHorizontal = EulerMath.Lerp(SmoothedHorizontal, h, dt * SmoothingRate);

        Transform.Position += Transform.Forward * SmoothedVertical * MoveSpeed * dt;
        Transform.Rotate(new Vector3(0f, SmoothedHorizontal * TurnSpeed * dt, 0f));
        Animator?.SetFloat("MoveSpeed", SmoothedVertical);

        JumpingAndLanding();
    }

    private void JumpingAndLanding()
    {
        float now = (float)Time.GameSeconds;
        if (now - LastJumpSeconds >= MinJumpIntervalSeconds && IsGrounded && JumpRequested)
        {
            LastJumpSeconds = now;
            if (Body is not null)
            {
                // A body resting on the ground may sleep; it must take the impulse.
                Body.WakeUp();
                Body.AddForce(Axes.Up * JumpForce, ForceMode.Impulse);
            }
            GameSounds.Play(Engine, SoundCue.Jump);
        }
        if (!WasGrounded && IsGrounded)
        {
            Animator?.SetTrigger("Land");
            // Bumps over pieces leave the ground for a moment too; only a real fall lands with a thud.
            if (now - leftGroundAt >= LandSoundAirSeconds)
            {
                GameSounds.Play(Engine, SoundCue.Land);
            }
        }
        if (!IsGrounded && WasGrounded)
        {
            Animator?.SetTrigger("Jump");
            leftGroundAt = now;
        }
    }

    void ICollisionReceiver.OnCollisionBegin(Collision collision)
    {
        for (int i = 0; i < collision.ContactCount; i++)
        {
            if (Supports(collision.GetContact(i).Normal))
            {
                if (!GroundContacts.Contains(collision.Other))
                {
                    GroundContacts.Add(collision.Other);
                }
                IsGrounded = true;
            }
        }
    }

    void ICollisionReceiver.OnCollisionContinue(Collision collision)
    {
        for (int i = 0; i < collision.ContactCount; i++)
        {
            if (Supports(collision.GetContact(i).Normal))
            {
                IsGrounded = true;
                if (!GroundContacts.Contains(collision.Other))
                {
                    GroundContacts.Add(collision.Other);
                }
                return;
            }
        }
        if (GroundContacts.Remove(collision.Other) && GroundContacts.Count == 0)
        {
            IsGrounded = false;
        }
    }

    void ICollisionReceiver.OnCollisionEnd(Collision collision)
    {
        if (GroundContacts.Remove(collision.Other) && GroundContacts.Count == 0)
        {
            IsGrounded = false;
        }
    }

    /// <summary>Switches the collecting mode on: the hub's flag, the animation and the hover effect.</summary>
    public void StartHover()
    {
        var hub = BaseHub.Current;
        if (hub is null || hub.IsHovering)
        {
            return;
        }
        hub.IsHovering = true;
        Animator?.SetBool("isHover", true);
        hub.HoverEffect?.SetActive(true);
    }

    /// <summary>Switches the collecting mode off; the animation follows on the next physics step.</summary>
    public void StopHover()
    {
        var hub = BaseHub.Current;
        if (hub is null)
        {
            return;
        }
        hub.IsHovering = false;
        hub.HoverEffect?.SetActive(false);
    }

    /// <summary>Called by the rover's drive animation at its right step pose.</summary>
    public void RightFootStep() => FootStep(RightStep);

    /// <summary>Called by the rover's drive animation at its left step pose.</summary>
    public void LeftFootStep() => FootStep(LeftStep);

    private void FootStep(Transform? pose)
    {
        if (pose is null)
        {
            return;
        }
        if (DustTemplate is not null)
        {
            Spawn(DustTemplate, pose.Position, Quaternion.Identity).Destroy(DustSeconds);
        }
        pose.Object.GetComponent<AudioSource>()?.Play();
    }

    private AudioSource? HoverSound() => BaseHub.Current?.HoverEffect?.GetComponent<AudioSource>();

    // Squared length below which a direction counts as no input: float noise from the smoothing must not turn the rover.
    private const float ZeroVectorTolerance = 1e-10f;
}
