using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// The base scene's opening, played by the hub before its first frame: with asteroids caught in the last runs, the
/// arrival show (they fall while the follow camera watches, then the cover closes and the main camera returns); else
/// the main camera, and the cover fading from opaque to clear.
/// </summary>
public sealed class BaseOpening(BaseHub hub)
{
    /// <summary>Seconds the follow camera watches the asteroids fall before the cover closes.</summary>
    public const float ArrivalWatchSeconds = 7f;

    /// <summary>Seconds the cover takes to close at the end of the arrival show.</summary>
    public const float ArrivalCoverSeconds = 0.7f;

    /// <summary>The arrival show when asteroids were caught, else the plain start.</summary>
    public void Play()
    {
        if (hub.CaughtRed > 0 || hub.CaughtYellow > 0 || hub.CaughtGreen > 0)
        {
            ArrivalShow();
        }
        else
        {
            PlainStart();
        }
    }

    /// <summary>The caught asteroids fall while the follow camera watches; then the cover closes and the main camera returns.</summary>
    private void ArrivalShow()
    {
        var registry = GameManager.Current;
        if (registry is not null)
        {
            // A visit drops a bounded share; the counts stay as saved, so the rest fall on later visits.
            Span<int> drops = stackalloc int[3];
            SaveBounds.ArrivalShare([hub.CaughtRed, hub.CaughtYellow, hub.CaughtGreen], drops, hub.MaxArrivingAsteroids);
            Drop(registry.RedAsteroid, drops[0], registry);
            Drop(registry.YellowAsteroid, drops[1], registry);
            Drop(registry.GreenAsteroid, drops[2], registry);
            registry.MainCamera?.SetActive(false);
            registry.ArrivalCamera?.SetActive(true);
        }
        SetCoverOpacity(0f);
        hub.Engine.Tweens.ValueTo(0f, 1f, ArrivalWatchSeconds, null, hub.Object).Then(() =>
            hub.Engine.Tweens.ValueTo(0f, 1f, ArrivalCoverSeconds, SetCoverOpacity, hub.Object).Then(EndArrivalShow));
    }

    private void EndArrivalShow()
    {
        var registry = GameManager.Current;
        registry?.MainCamera?.SetActive(true);
        registry?.ArrivalCamera?.SetActive(false);
        SetCoverOpacity(0f);
        hub.Engine.Preferences.SetInt(SaveKeys.ArrivalMarker, 0);
    }

    /// <summary>No asteroids: the main camera, and the cover fading from opaque to clear over a second.</summary>
    private void PlainStart()
    {
        var registry = GameManager.Current;
        registry?.MainCamera?.SetActive(true);
        registry?.ArrivalCamera?.SetActive(false);
        SetCoverOpacity(1f);
        hub.Engine.Tweens.ValueTo(0f, 1f, 1f, v => SetCoverOpacity(1f - v), hub.Object);
    }

    private void Drop(SceneObject? template, int count, GameManager registry)
    {
        if (template is null || registry.AsteroidStarts.Count == 0)
        {
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var start = registry.AsteroidStarts[hub.Random.Range(0, registry.AsteroidStarts.Count)];
            hub.Spawn(template, start.Position, Quaternion.Identity);
        }
    }

    private static void SetCoverOpacity(float alpha)
    {
        if (GameManager.Current?.FadeCover is { } cover)
        {
            cover.color = cover.color.WithAlpha(alpha);
        }
    }
}
