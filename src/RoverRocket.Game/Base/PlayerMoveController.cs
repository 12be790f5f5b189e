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
using RoverRocket.Platform.UI;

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

    /// <summary>The on-screen joystick; its values reach the rover through the input state, together with keys and a gamepad.</summary>
    public UiJoystick? _Joystick;

    /// <summary>Units per second at full input.</summary>
    public float m_moveSpeed = 2f;

    /// <summary>Degrees per second of turn at full horizontal input (tank mode).</summary>
    public float m_turnSpeed = 200f;

    /// <summary>Size of the upward jump impulse.</summary>
    public float m_jumpForce = 4f;

    public Animator? m_animator;
    public RigidBody? m_rigidBody;
    public ControlMode m_controlMode = ControlMode.Direct;
    public float m_currentV;
    public float m_currentH;

    /// <summary>Smoothing rate, per second.</summary>
    public float m_interpolation = 10f;

    public float m_walkScale = 0.33f;
    public float m_backwardsWalkScale = 0.16f;
    public float m_backwardRunScale = 0.66f;
    public bool m_wasGrounded;

    /// <summary>Smoothed world heading in direct mode; not normalised, its length is the speed share.</summary>
    public Vector3 m_currentDirection;

    /// <summary>Game time of the last jump, in seconds.</summary>
    public float m_jumpTimeStamp;

    /// <summary>Seconds that must pass between two jumps.</summary>
    public float m_minJumpInterval = 0.25f;

    public bool m_jumpInput;
    public bool m_isGrounded;

    /// <summary>The colliders that currently hold the rover up.</summary>
    public List<Collider> m_collisions = new();

    public AudioSource? audioSource;
    public SceneObject? dustFx;
    public Transform? rightStepPose;
    public Transform? leftStepPose;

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
        m_animator ??= GetComponent<Animator>();
        m_rigidBody ??= GetComponent<RigidBody>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        // The space bar, or a pad's A for a player without a keyboard.
        var input = InputState.Of(Engine);
        if (!m_jumpInput && (input.IsKeyHeld(InputKey.Space) || input.IsKeyHeld(InputKey.PadA)))
        {
            m_jumpInput = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        var hub = PlayerController.Init;
        m_animator?.SetBool("Grounded", m_isGrounded);
        m_animator?.SetBool("isHover", hub?.isHover ?? false);

        // A hidden main camera (the arrival show) stops movement; the show's own camera is no frame to steer in.
        var camera = Camera.MarkedMainOf(Object.Scene);
        switch (m_controlMode)
        {
            case ControlMode.Tank:
                if (camera is not null)
                {
                    TankUpdate();
                }
                break;
            case ControlMode.Direct:
                if (camera is not null && hub is { isMove: true })
                {
                    DirectUpdate(camera);
                }
                else
                {
                    m_animator?.SetFloat("MoveSpeed", 0f);
                }
                break;
            default:
                Engine.Log.Error("Unsupported state");
                break;
        }

        m_jumpInput = false;
        m_wasGrounded = m_isGrounded;
    }

    private void DirectUpdate(Camera camera)
    {
        var input = InputState.Of(Engine);
        float dt = Clock.StepSeconds;
        float v = input.Vertical;
        float h = input.Horizontal;
        if (input.IsKeyHeld(InputKey.LeftShift))
        {
            v *= m_walkScale;
            h *= m_walkScale;
        }
        m_currentV = EulerMath.Lerp(m_currentV, v, dt * m_interpolation);
        m_currentH = EulerMath.Lerp(m_currentH, h, dt * m_interpolation);

        var camTransform = camera.Transform;
        var direction = camTransform.Forward * m_currentV + camTransform.Right * m_currentH;
        float length = direction.Length();
        direction.Y = 0f;
        // The flattened direction keeps the length it had before flattening.
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) * length : Vector3.Zero;

        var hoverSound = HoverSound();
        if (direction.LengthSquared() > ZeroVectorTolerance)
        {
            Transform.KillTweens();
            if (m_rigidBody is not null)
            {
                m_rigidBody.IsKinematic = false;
            }
            m_currentDirection = EulerMath.Slerp(m_currentDirection, direction, dt * m_interpolation);
            if (m_currentDirection.LengthSquared() > ZeroVectorTolerance)
            {
                Transform.LookAlong(m_currentDirection, Axes.Up);
            }
            Transform.Position += m_currentDirection * m_moveSpeed * dt;
            float magnitude = direction.Length();
            m_animator?.SetFloat("MoveSpeed", magnitude);
            if (hoverSound is not null)
            {
                hoverSound.volume = magnitude;
            }
        }
        else
        {
            audioSource?.Stop();
            if (hoverSound is not null)
            {
                hoverSound.volume = 0f;
            }
        }

        JumpingAndLanding();
    }

    private void TankUpdate()
    {
        var input = InputState.Of(Engine);
        float dt = Clock.StepSeconds;
        float v = input.Vertical;
        float h = input.Horizontal;
        bool walk = input.IsKeyHeld(InputKey.LeftShift);
        if (v < 0f)
        {
            v *= walk ? m_backwardsWalkScale : m_backwardRunScale;
        }
        else if (walk)
        {
            v *= m_walkScale;
        }
        m_currentV = EulerMath.Lerp(m_currentV, v, dt * m_interpolation);
        m_currentH = EulerMath.Lerp(m_currentH, h, dt * m_interpolation);

        Transform.Position += Transform.Forward * m_currentV * m_moveSpeed * dt;
        Transform.Rotate(new Vector3(0f, m_currentH * m_turnSpeed * dt, 0f));
        m_animator?.SetFloat("MoveSpeed", m_currentV);

        JumpingAndLanding();
    }

    private void JumpingAndLanding()
    {
        float now = (float)Time.GameSeconds;
        if (now - m_jumpTimeStamp >= m_minJumpInterval && m_isGrounded && m_jumpInput)
        {
            m_jumpTimeStamp = now;
            if (m_rigidBody is not null)
            {
                // A body resting on the ground may sleep; it must take the impulse.
                m_rigidBody.WakeUp();
                m_rigidBody.AddForce(Axes.Up * m_jumpForce, ForceMode.Impulse);
            }
            GameSounds.Play(Engine, SoundCue.Jump);
        }
        if (!m_wasGrounded && m_isGrounded)
        {
            m_animator?.SetTrigger("Land");
            // Bumps over pieces leave the ground for a moment too; only a real fall lands with a thud.
            if (now - leftGroundAt >= LandSoundAirSeconds)
            {
                GameSounds.Play(Engine, SoundCue.Land);
            }
        }
        if (!m_isGrounded && m_wasGrounded)
        {
            m_animator?.SetTrigger("Jump");
            leftGroundAt = now;
        }
    }

    void ICollisionReceiver.OnCollisionBegin(Collision collision)
    {
        for (int i = 0; i < collision.ContactCount; i++)
        {
            if (Supports(collision.GetContact(i).Normal))
            {
                if (!m_collisions.Contains(collision.Other))
                {
                    m_collisions.Add(collision.Other);
                }
                m_isGrounded = true;
            }
        }
    }

    void ICollisionReceiver.OnCollisionContinue(Collision collision)
    {
        for (int i = 0; i < collision.ContactCount; i++)
        {
            if (Supports(collision.GetContact(i).Normal))
            {
                m_isGrounded = true;
                if (!m_collisions.Contains(collision.Other))
                {
                    m_collisions.Add(collision.Other);
                }
                return;
            }
        }
        if (m_collisions.Remove(collision.Other) && m_collisions.Count == 0)
        {
            m_isGrounded = false;
        }
    }

    void ICollisionReceiver.OnCollisionEnd(Collision collision)
    {
        if (m_collisions.Remove(collision.Other) && m_collisions.Count == 0)
        {
            m_isGrounded = false;
        }
    }

    /// <summary>Switches the collecting mode on: the hub's flag, the animation and the hover effect.</summary>
    public void ActiveHover()
    {
        var hub = PlayerController.Init;
        if (hub is null || hub.isHover)
        {
            return;
        }
        hub.isHover = true;
        m_animator?.SetBool("isHover", true);
        hub.HoverFx?.SetActive(true);
    }

    /// <summary>Switches the collecting mode off; the animation follows on the next physics step.</summary>
    public void stopHover()
    {
        var hub = PlayerController.Init;
        if (hub is null)
        {
            return;
        }
        hub.isHover = false;
        hub.HoverFx?.SetActive(false);
    }

    /// <summary>Called by the rover's drive animation at its right step pose.</summary>
    public void rightFootStep() => FootStep(rightStepPose);

    /// <summary>Called by the rover's drive animation at its left step pose.</summary>
    public void leftFootStep() => FootStep(leftStepPose);

    private void FootStep(Transform? pose)
    {
        if (pose is null)
        {
            return;
        }
        if (dustFx is not null)
        {
            Spawn(dustFx, pose.Position, Quaternion.Identity).Destroy(DustSeconds);
        }
        pose.Object.GetComponent<AudioSource>()?.Play();
    }

    private AudioSource? HoverSound() => PlayerController.Init?.HoverFx?.GetComponent<AudioSource>();

    // Squared length below which a direction counts as no input: float noise from the smoothing must not turn the rover.
    private const float ZeroVectorTolerance = 1e-10f;
}
