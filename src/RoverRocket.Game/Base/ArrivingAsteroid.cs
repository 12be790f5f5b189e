using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>An arriving asteroid: flies from its start point to a random landing point and bursts there.</summary>
public sealed class ArrivingAsteroid : Behaviour
{
    /// <summary>The asteroid's class, which names the saved count it belongs to.</summary>
    public enum AsteroidClass
    {
        Red,
        Yellow,
        Green,
    }

    public AsteroidClass Class;

    /// <summary>Uniform scale of the explosion effect copied onto the asteroid when it lands.</summary>
    public const float ExplosionScale = 7f;

    protected override void OnStart()
    {
        var points = GameManager.Current?.LandingPoints;
        if (points is not { Count: > 0 })
        {
            return;
        }
        FlyTo(points[Random.Range(0, points.Count)]);
    }

    /// <summary>Flies to <paramref name="target"/>'s position (taken now) in 3 to 6 seconds, then bursts.</summary>
    public void FlyTo(Transform target)
    {
        float seconds = Random.Range(3f, 6f);
        Transform.MoveTo(target.Position, seconds).Eased(Ease.Linear).Then(Land);
        // The rush of air ends as it lands.
        Schedule(nameof(Whoosh), MathF.Max(0f, seconds - BaseSoundRecipes.WhooshSeconds));
    }

    /// <summary>The sound of the fall, timed by <see cref="FlyTo"/> to end at the landing.</summary>
    public void Whoosh()
    {
        CancelScheduled(nameof(Whoosh));
        GameSounds.Play(Engine, SoundCue.AsteroidWhoosh);
    }

    /// <summary>Game seconds at which it burst on the ground; negative while it is still flying in.</summary>
    public double LandedAtSeconds { get; private set; } = -1;

    private void Land()
    {
        LandedAtSeconds = Engine.Clock.GameSeconds;
        GameSounds.Play(Engine, SoundCue.AsteroidLanding);
        ViewEffects.Of(Engine).Shake(Impacts.AsteroidLandingShake, Impacts.AsteroidLandingSeconds);
        if (Transform.ChildCount > 0)
        {
            Object.Children[0].GetComponent<Explosion>()?.Burst();
        }
        if (GameManager.Current?.LandingExplosion is { } explosion)
        {
            Spawn(explosion, Transform).Transform.LocalScale = new Vector3(ExplosionScale);
        }
    }

    /// <summary>The saved-count key of an asteroid class, or null for a value outside the three classes.</summary>
    public static string? KeyOf(AsteroidClass mode) => mode switch
    {
        AsteroidClass.Red => SaveKeys.CaughtRed,
        AsteroidClass.Yellow => SaveKeys.CaughtYellow,
        AsteroidClass.Green => SaveKeys.CaughtGreen,
        _ => null,
    };
}
