using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// A one-shot effect that plays each time its object is shown: the particle emitters under it burst, sized by the
/// object's world scale (particle sizes are world units, so an effect copied at 0.035 or at 150 would otherwise look the
/// same), and an optional flash mesh swells and fades. Built large in its own units like the other effect templates.
/// </summary>
public sealed class BurstEffect : Behaviour
{
    /// <summary>A mesh that swells from a fifth of its size to full size while it fades out; optional.</summary>
    public MeshRenderer? Flash;

    /// <summary>How long the flash lasts, in seconds.</summary>
    public float FlashSeconds = 0.45f;

    private readonly List<ParticleEmitter> emitters = new();
    private EmitterLook[] looks = Array.Empty<EmitterLook>();
    private Vector3 flashSize;
    private float flashAlpha;
    private float age;

    private struct EmitterLook
    {
        public float StartSize;
        public float EndSize;
        public float Spread;
        public float SpawnRadius;
        public Vector3 Velocity;
        public Vector3 Gravity;
    }

    /// <summary>Seconds until every particle and the flash are gone.</summary>
    public float LifetimeSeconds
    {
        get
        {
            float life = Flash is null ? 0f : FlashSeconds;
            for (int i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                float emitting = e.looping ? 0f : e.durationSeconds;
                life = MathF.Max(life, emitting + e.lifetimeMaxSeconds);
            }
            return life;
        }
    }

    protected override void OnCreate()
    {
        Object.GetComponentsInChildren(emitters, includeInactive: true);
        looks = new EmitterLook[emitters.Count];
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            looks[i] = new EmitterLook
            {
                StartSize = e.startSize,
                EndSize = e.endSize,
                Spread = e.velocitySpread,
                SpawnRadius = e.spawnRadius,
                Velocity = e.startVelocity,
                Gravity = e.gravity,
            };
        }
        if (Flash is not null)
        {
            flashSize = Flash.Transform.LocalScale;
            flashAlpha = Flash.material.color.W;
            Flash.MakeMaterialUnique();
        }
    }

    protected override void OnEnabled()
    {
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            ref readonly var look = ref looks[i];
            e.startSize = look.StartSize * scale;
            e.endSize = look.EndSize * scale;
            e.velocitySpread = look.Spread * scale;
            e.spawnRadius = look.SpawnRadius * scale;
            e.startVelocity = look.Velocity * scale;
            e.gravity = look.Gravity * scale;
            e.Clear();
            e.Play();
        }
        age = 0f;
        ShowFlash();
    }

    protected override void OnFrame()
    {
        if (Flash is null || age > FlashSeconds)
        {
            return;
        }
        age += Time.DeltaSeconds;
        ShowFlash();
    }

    private void ShowFlash()
    {
        if (Flash is null)
        {
            return;
        }
        float t = FlashSeconds <= 0f ? 1f : Math.Clamp(age / FlashSeconds, 0f, 1f);
        float grow = 1f - (1f - t) * (1f - t);
        Flash.Transform.LocalScale = flashSize * (0.2f + 0.8f * grow);
        Flash.material.color = Flash.material.color with { W = flashAlpha * (1f - t) };
        Flash.Object.SetActive(t < 1f);
    }
}
