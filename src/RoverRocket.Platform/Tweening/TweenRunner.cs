using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Tweening;

/// <summary>
/// Updates every running tween once per frame on scaled time. Tweens started during the pass (from a completion
/// callback) first update on the next frame; finished and killed tweens are dropped without completing. Dropped tweens
/// of the pooled kinds wait for reuse, so a scene that keeps starting them allocates nothing once its pools have grown.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> running = new();

    // Dropped tweens, by kind, waiting to be started again.
    internal readonly Stack<MoveTween> Moves = new();
    internal readonly Stack<MoveYTween> MoveYs = new();
    internal readonly Stack<ScaleTween> Scales = new();
    internal readonly Stack<RotateByTween> RotateBys = new();
    internal readonly Stack<RotateToTween> RotateTos = new();
    internal readonly Stack<ValueTween> Values = new();

    internal TweenRunner(Engine engine) => this.engine = engine;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (running[i].IsPlaying)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        running.Add(tween);
        return tween;
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>; with no setter and 0 to 1 it serves as a pause.</summary>
    public ValueTween ValueTo(float from, float to, float seconds, Action<float>? setter = null, SceneObject? link = null) =>
        Add((Values.Count > 0 ? Values.Pop() : new ValueTween()).Start(from, to, seconds, setter, link));

    /// <summary>A vector from a start to an end through a setter, optionally killed with a transform's tweens.</summary>
    public VectorTween VectorTo(Vector4 from, Vector4 to, float seconds, Action<Vector4> setter, Transform? target = null, SceneObject? link = null) =>
        Add(new VectorTween(from, to, seconds, setter, target, link));

    /// <summary>Kills every tween that moves <paramref name="target"/>, without completing them.</summary>
    public void KillTweensOf(Transform target)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Target == target)
            {
                running[i].Kill();
            }
        }
    }

    public void KillAll()
    {
        for (int i = 0; i < running.Count; i++)
        {
            running[i].Kill();
        }
    }

    internal void Update()
    {
        float dt = engine.Clock.DeltaSeconds;
        int n = running.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            bool stillPlaying;
            Action? completed;
            try
            {
                stillPlaying = t.Advance(dt, out completed);
            }
            catch (Exception e)
            {
                engine.ReportError(e, null, "tween update");
                t.Kill();
                stillPlaying = false;
                completed = null;
            }
            if (!stillPlaying)
            {
                anyDone = true;
            }
            if (completed is not null)
            {
                try
                {
                    completed();
                }
                catch (Exception e)
                {
                    engine.ReportError(e, null, "tween completion");
                }
            }
        }
        if (anyDone)
        {
            // Tweens started by the callbacks above sit past the first n and are playing: they stay.
            int keep = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.IsPlaying)
                {
                    running[keep++] = t;
                }
                else
                {
                    t.Release(this);
                }
            }
            running.RemoveRange(keep, running.Count - keep);
        }
    }

    internal void Clear() => running.Clear();

    internal static T Rent<T>(Stack<T> pool) where T : Tween, new() => pool.Count > 0 ? pool.Pop() : new T();
}

/// <summary>Verb-To helpers that start tweens on a transform. Durations are scaled seconds; the default easing is out-quad.</summary>
public static class TransformTweens
{
    private static TweenRunner Runner(Transform t) =>
        t.Object.Scene?.Engine.Tweens ?? throw new InvalidOperationException($"'{t.Object.Name}' is a template; tween a spawned copy instead.");

    public static Tween MoveTo(this Transform t, Vector3 worldPosition, float seconds = 1f) => Move(t, worldPosition, seconds, local: false);

    public static Tween LocalMoveTo(this Transform t, Vector3 localPosition, float seconds = 1f) => Move(t, localPosition, seconds, local: true);

    /// <summary>Moves along the world Y axis only; X and Z stay free for other writers.</summary>
    public static Tween MoveYTo(this Transform t, float worldY, float seconds = 1f)
    {
        var runner = Runner(t);
        return runner.Add(TweenRunner.Rent(runner.MoveYs).Start(t, worldY, seconds));
    }

    public static Tween ScaleTo(this Transform t, float uniformScale, float seconds = 1f) => ScaleTo(t, new Vector3(uniformScale), seconds);

    public static Tween ScaleTo(this Transform t, Vector3 localScale, float seconds = 1f)
    {
        var runner = Runner(t);
        return runner.Add(TweenRunner.Rent(runner.Scales).Start(t, localScale, seconds));
    }

    /// <summary>Turns by Euler degrees relative to the current local rotation, keeping full turns (360 spins once).</summary>
    public static Tween RotateBy(this Transform t, Vector3 degrees, float seconds = 1f)
    {
        var runner = Runner(t);
        return runner.Add(TweenRunner.Rent(runner.RotateBys).Start(t, degrees, seconds));
    }

    /// <summary>Turns to an absolute local rotation given as Euler degrees, along the shortest arc.</summary>
    public static Tween RotateTo(this Transform t, Vector3 localEulerDegrees, float seconds = 1f)
    {
        var runner = Runner(t);
        return runner.Add(TweenRunner.Rent(runner.RotateTos).Start(t, EulerMath.FromEuler(localEulerDegrees), seconds));
    }

    private static Tween Move(Transform t, Vector3 to, float seconds, bool local)
    {
        var runner = Runner(t);
        return runner.Add(TweenRunner.Rent(runner.Moves).Start(t, to, seconds, local));
    }

    /// <summary>Kills every tween of this transform without completing it.</summary>
    public static void KillTweens(this Transform t) => t.Object.Scene?.Engine.Tweens.KillTweensOf(t);
}
