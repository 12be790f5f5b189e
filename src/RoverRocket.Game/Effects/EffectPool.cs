using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Plays short effects from templates and takes them back when their time is up. Copies are kept and reused, since
/// drilling asks for a few effects every tenth of a second and a fresh copy of a template costs far more than showing an
/// old one again. A scene without a pool still gets its effects, as plain copies destroyed when their time is up.
/// </summary>
public sealed class EffectPool : Behaviour
{
    /// <summary>A lifetime that leaves the effect to end with its own animation (<see cref="BurstEffect.LifetimeSeconds"/>).</summary>
    public const float OwnLifetime = -1f;

    /// <summary>Used for an effect that knows no lifetime of its own, in seconds.</summary>
    public const float FallbackLifetimeSeconds = 2f;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> idle = new();
    private readonly List<Playing> playing = new();

    private struct Playing
    {
        public SceneObject Copy;
        public SceneObject Template;
        public double Due;
    }

    /// <summary>Effects showing now, for tests and the frame overlay.</summary>
    public int PlayingCount => playing.Count;

    /// <summary>The scene's pool, or null when it has none.</summary>
    public static EffectPool? Of(Scene scene) => scene.GetService<EffectPool>() is { } pool && pool.IsAlive() ? pool : null;

    /// <summary>Shows <paramref name="template"/> at a world position with no rotation at a uniform scale, for a lifetime in seconds.</summary>
    public static SceneObject Play(Scene scene, SceneObject template, Vector3 position, float scale, float lifetimeSeconds)
    {
        var pool = Of(scene);
        var copy = pool is null ? scene.Spawn(template, position, Quaternion.Identity) : pool.Take(template);
        copy.SetActive(false);
        if (pool is not null)
        {
            copy.SetParent(pool.Object, keepWorldPosition: false);
        }
        copy.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        copy.Transform.LocalScale = new Vector3(scale);
        return Show(pool, copy, template, lifetimeSeconds);
    }

    /// <summary>Shows <paramref name="template"/> under a parent at the template's local placement and a uniform local scale.</summary>
    public static SceneObject Play(Scene scene, SceneObject template, Transform parent, float localScale, float lifetimeSeconds)
    {
        var pool = Of(scene);
        var copy = pool is null ? scene.Spawn(template, parent) : pool.Take(template);
        copy.SetActive(false);
        copy.SetParent(parent.Object, keepWorldPosition: false);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = new Vector3(localScale);
        return Show(pool, copy, template, lifetimeSeconds);
    }

    protected override void OnCreate() => Object.Scene!.SetService(this);

    protected override void OnFrame()
    {
        double now = Time.GameSeconds;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (p.Due > now && !p.Copy.IsDestroyed)
            {
                continue;
            }
            playing.RemoveAt(i);
            if (p.Copy.IsDestroyed)
            {
                continue;
            }
            p.Copy.SetActive(false);
            p.Copy.SetParent(Object, keepWorldPosition: false);
            Idle(p.Template).Push(p.Copy);
        }
    }

    private static SceneObject Show(EffectPool? pool, SceneObject copy, SceneObject template, float lifetimeSeconds)
    {
        copy.SetActive(true);
        float life = lifetimeSeconds >= 0f ? lifetimeSeconds : copy.GetComponent<BurstEffect>()?.LifetimeSeconds ?? FallbackLifetimeSeconds;
        if (pool is null)
        {
            copy.Destroy(life);
        }
        else
        {
            pool.playing.Add(new Playing { Copy = copy, Template = template, Due = pool.Time.GameSeconds + life });
        }
        return copy;
    }

    private SceneObject Take(SceneObject template)
    {
        var stack = Idle(template);
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (!copy.IsDestroyed)
            {
                return copy;
            }
        }
        return Spawn(template, Transform);
    }

    private Stack<SceneObject> Idle(SceneObject template)
    {
        if (!idle.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>();
            idle[template] = stack;
        }
        return stack;
    }
}
