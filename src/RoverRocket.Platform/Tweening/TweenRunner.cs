using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Tweening;

/// <summary>
/// Updates every running tween once per frame on scaled time. Tweens started during the pass (from a completion
/// callback) first update on the next frame; finished and killed tweens are dropped without completing.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> running = new();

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
        Add(new ValueTween(from, to, seconds, setter, link));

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
            running.RemoveAll(static t => !t.IsPlaying);
        }
    }

    internal void Clear() => running.Clear();
}

/// <summary>Verb-To helpers that start tweens on a transform. Durations are scaled seconds; the default easing is out-quad.</summary>
public static class TransformTweens
{
    private static TweenRunner Runner(Transform t) =>
        t.Object.Scene?.Engine.Tweens ?? throw new InvalidOperationException($"'{t.Object.Name}' is a template; tween a spawned copy instead.");

    public static Tween MoveTo(this Transform t, Vector3 worldPosition, float seconds = 1f) => Runner(t).Add(new MoveTween(t, worldPosition, seconds, local: false));

    public static Tween LocalMoveTo(this Transform t, Vector3 localPosition, float seconds = 1f) => Runner(t).Add(new MoveTween(t, localPosition, seconds, local: true));

    /// <summary>Moves along the world Y axis only; X and Z stay free for other writers.</summary>
    public static Tween MoveYTo(this Transform t, float worldY, float seconds = 1f) => Runner(t).Add(new MoveYTween(t, worldY, seconds));

    public static Tween ScaleTo(this Transform t, float uniformScale, float seconds = 1f) => ScaleTo(t, new Vector3(uniformScale), seconds);

    public static Tween ScaleTo(this Transform t, Vector3 localScale, float seconds = 1f) => Runner(t).Add(new ScaleTween(t, localScale, seconds));

    /// <summary>Turns by Euler degrees relative to the current local rotation, keeping full turns (360 spins once).</summary>
    public static Tween RotateBy(this Transform t, Vector3 degrees, float seconds = 1f) => Runner(t).Add(new RotateByTween(t, degrees, seconds));

    /// <summary>Turns to an absolute local rotation given as Euler degrees, along the shortest arc.</summary>
    public static Tween RotateTo(this Transform t, Vector3 localEulerDegrees, float seconds = 1f) => Runner(t).Add(new RotateToTween(t, EulerMath.FromEuler(localEulerDegrees), seconds));

    /// <summary>Kills every tween of this transform without completing it.</summary>
    public static void KillTweens(this Transform t) => t.Object.Scene?.Engine.Tweens.KillTweensOf(t);
}
