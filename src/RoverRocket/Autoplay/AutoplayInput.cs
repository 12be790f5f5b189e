using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Autoplay;

/// <summary>
/// A player no one steers: it looks at the scene like a player looks at the screen and answers only through the input a
/// player has (joystick axes, taps and drags), never by calling the game's operations or writing its keys.
/// </summary>
public sealed partial class AutoplayInput : InputSampler
{
    private readonly List<Vector3> path = new();
    private readonly List<SceneObject> scratch = new();
    private Scene? seenScene;
    private int sinceReplan;
    private Vector3 pathGoal;
    private Vector2 pointerTarget;
    private bool pointerDown;
    private int pointerHoldFrames;

    public AutoplayInput(GameRandom random, Action<string>? milestone = null)
    {
        Random = random;
        Milestone = milestone;
    }

    public GameRandom Random { get; }

    public Action<string>? Milestone { get; }

    /// <summary>What it is doing now, for logs and tests.</summary>
    public string Goal
    {
        get => goal;
        private set
        {
            // RR_AUTOPLAY_DEBUG=1 prints each change of plan, for tuning the player.
            if (value != goal && TraceGoals)
            {
                var hub = BaseHub.Current;
                string gems = hub.IsAlive() ? $" (red {hub!.RedGems} yellow {hub.YellowGems} green {hub.GreenGems})" : "";
                Console.Error.WriteLine($"autoplay goal: {value} at frame {traceFrame}{gems}");
            }
            if (value != goal)
            {
                goalSince = now;
            }
            goal = value;
        }
    }

    // Game seconds of this frame, and when the current goal was taken up.
    private double now;
    private double goalSince;

    private static readonly bool TraceGoals = Environment.GetEnvironmentVariable("RR_AUTOPLAY_DEBUG") == "1";
    private string goal = "";
    private long traceFrame;

    protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
    {
        var scene = engine.Scenes.Active;
        traceFrame = frameIndex;
        now = engine.Clock.GameSeconds;
        frame.StickHorizontal = 0f;
        frame.StickVertical = 0f;
        if (scene is null)
        {
            return;
        }
        if (scene != seenScene)
        {
            seenScene = scene;
            path.Clear();
            ReleasePointer(ref frame);
            OnSceneChanged(engine, scene);
        }
        switch (scene.BuildIndex)
        {
            case 1:
                PlayBase(engine, scene, ref frame);
                break;
            case 2:
                PlayRun(engine, scene, ref frame);
                break;
        }
        HoldPointer(ref frame);
        HoldJump(ref frame);
    }

    // ---- the jump key ----

    /// <summary>Frames the jump key stays down: the rover takes the jump in its next physics step on the ground.</summary>
    private const int JumpKeyFrames = 6;

    private int jumpKeyFrames;
    private bool jumpKeyDown;

    /// <summary>Presses the jump key (Space) for a few frames, as a player taps it.</summary>
    private void Jump()
    {
        if (jumpKeyFrames <= 0 && !jumpKeyDown)
        {
            jumpKeyFrames = JumpKeyFrames;
        }
    }

    private void HoldJump(ref InputFrame frame)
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

    // ---- pointer ----

    /// <summary>Presses at a viewport point and lets go a few frames later (a tap), or keeps it held while <paramref name="holdFrames"/> is large (a drag).</summary>
    private void Press(Vector2 viewport, int holdFrames, ref InputFrame frame)
    {
        pointerTarget = Vector2.Clamp(viewport, Vector2.Zero, Vector2.One);
        pointerHoldFrames = holdFrames;
        if (!pointerDown)
        {
            pointerDown = true;
            frame.PointerHeld = true;
            frame.PointerPressed = true;
        }
        frame.PointerViewport = pointerTarget;
    }

    private void HoldPointer(ref InputFrame frame)
    {
        if (!pointerDown || frame.PointerPressed)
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

    private void ReleasePointer(ref InputFrame frame)
    {
        if (pointerDown)
        {
            frame.PointerReleased = true;
        }
        frame.PointerHeld = false;
        pointerDown = false;
        tapping = false;
    }

    /// <summary>Taps the middle of a button where it is drawn.</summary>
    private bool Tap(Engine engine, UiButton? button, ref InputFrame frame)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.interactable || pointerDown)
        {
            return false;
        }
        var r = button.Rect.ScreenRect;
        var centre = r.Center;
        Press(new Vector2(centre.X / engine.Screen.Width, centre.Y / engine.Screen.Height), 2, ref frame);
        tapping = true;
        return true;
    }

    // ---- driving ----

    /// <summary>Joystick values that drive the rover towards <paramref name="target"/> along the navigation mesh; false once there.</summary>
    private bool DriveTowards(Scene scene, Vector3 from, Vector3 target, float within, ref InputFrame frame)
    {
        var flat = new Vector2(target.X - from.X, target.Z - from.Z);
        if (flat.Length() <= within)
        {
            return false;
        }
        var mesh = scene.GetService<NavMesh>();
        if (mesh is not null && (path.Count == 0 || ++sinceReplan > 30 || Vector3.DistanceSquared(pathGoal, target) > 0.25f))
        {
            sinceReplan = 0;
            pathGoal = target;
            if (!mesh.FindPath(from, target, path))
            {
                path.Clear();
            }
        }
        var next = target;
        // Skip corners already passed, and any the rover can cut straight past from where it is.
        while (path.Count > 1 && (Flat(path[0] - from).Length() < 0.6f || (mesh is not null && mesh.HasLineOfSight(from, path[1]))))
        {
            path.RemoveAt(0);
        }
        if (path.Count > 0)
        {
            next = path[0];
        }
        var stick = Stick(scene, next - from);
        if (Unstick(scene.Engine, from) is { } jolt)
        {
            stick = jolt;
        }
        frame.StickHorizontal = stick.X;
        frame.StickVertical = stick.Y;
        return true;
    }

    private double backOffUntil;
    private Vector3 backOffFrom;

    /// <summary>Drives away from a zone for a moment, so the next approach enters it afresh; restarts the goal's clock.</summary>
    private void BackOff(Vector3 from)
    {
        backOffFrom = from;
        backOffUntil = now + 1.2;
        goalSince = now + 1.2;
        path.Clear();
    }

    private bool BackingOff(Scene scene, Vector3 rover, ref InputFrame frame)
    {
        if (now >= backOffUntil)
        {
            return false;
        }
        var away = (rover - backOffFrom) with { Y = 0f };
        var stick = Stick(scene, away.LengthSquared() > 1e-4f ? away : Vector3.UnitX);
        frame.StickHorizontal = stick.X;
        frame.StickVertical = stick.Y;
        return true;
    }

    private Vector3 lastProgressAt;
    private double lastProgressTime;
    private double joltUntil;
    private int joltsInVain;
    private Vector2 jolt;

    /// <summary>A rover that has not got anywhere for a few seconds drives off in a random direction for a moment.</summary>
    private Vector2? Unstick(Engine engine, Vector3 at)
    {
        double now = engine.Clock.GameSeconds;
        if (now < joltUntil)
        {
            return jolt;
        }
        if (Flat(at - lastProgressAt).Length() > 0.5f)
        {
            lastProgressAt = at;
            lastProgressTime = now;
            joltsInVain = 0;
            return null;
        }
        if (now - lastProgressTime < 3.0)
        {
            return null;
        }
        // Still pinned after a jolt (against a piece, a corner of a building or the truck): a hop gets the wheels off
        // what holds them.
        if (++joltsInVain > 1)
        {
            Jump();
        }
        float angle = Random.Range(0f, MathF.PI * 2f);
        // The truck parks close behind and is not pushed aside: pinned against it, slip past it to one side (straight
        // away from it may be a corner of the base).
        if (BaseHub.Current?.Truck is { } truck && Flat(at - truck.Transform.Position) is var away && away.Length() < 3f && away.Length() > 1e-3f)
        {
            float side = Random.Range(0, 2) == 0 ? -1f : 1f;
            angle = MathF.Atan2(away.Y, away.X) + side * Random.Range(0.6f, 1.8f);
        }
        var world = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        jolt = Stick(engine.Scenes.Active!, world);
        joltUntil = now + 1.5;
        lastProgressTime = now;
        path.Clear();
        return jolt;
    }

    private static Vector2 Stick(Scene scene, Vector3 direction)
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

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void Report(string line) => Milestone?.Invoke(line);

    private List<SceneObject> Tagged(Scene scene, string tag)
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

    private static RunController? RunHub => RunController.Current.IsAlive() ? RunController.Current : null;
}
