using System.Collections;
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Shell;

/// <summary>
/// The scene registry of the base and rocket-run scenes: templates, spawn points, sounds, cameras and the fade cover,
/// reached through <see cref="Current"/>; the two scene changes; and the R key that reloads the scene.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The current scene's registry. A registry left from an unloaded scene counts as empty.</summary>
    public static GameManager? Current;

    public List<Vector4> GroundColours = new();
    public CameraFollow? CameraFollow;
    public SceneObject? MainPanel;
    public UiImage? FadeCover;
    public SceneObject? RedFlight;
    public SceneObject? GreenFlight;
    public SceneObject? YellowFlight;
    public SceneObject? LandingExplosion;
    public SceneObject? RedGlow;
    public SceneObject? YellowGlow;
    public SceneObject? GreenGlow;
    public List<Transform> LandingPoints = new();
    public List<Transform> AsteroidStarts = new();
    public SceneObject? RedAsteroid;
    public SceneObject? YellowAsteroid;
    public SceneObject? GreenAsteroid;
    public AudioClip? PopSound;
    public AudioClip? IgnitionSound;
    public AudioClip? FlightSound;
    public SceneObject? MainCamera;
    public SceneObject? ArrivalCamera;

    /// <summary>Set once <see cref="LoadBase"/> started a load in this scene.</summary>
    public bool BaseLoadStarted;

    protected override void OnCreate()
    {
        if (!Current.IsAlive())
        {
            Current = this;
        }
        BaseLoadStarted = false;
    }

    protected override void OnFrame()
    {
        if (InputState.Of(Engine).WasKeyReleased(InputKey.R))
        {
            Engine.Scenes.Load(Object.Scene!.Name);
        }
    }

    /// <summary>Loads the rocket run behind the fade cover. Each call starts another load.</summary>
    public void LoadRun() => StartRoutine(StartLoad(GameSceneIndex.RocketRun));

    /// <summary>Loads the base scene behind the fade cover, once per scene.</summary>
    public void LoadBase()
    {
        if (BaseLoadStarted)
        {
            return;
        }
        BaseLoadStarted = true;
        StartRoutine(StartLoad(GameSceneIndex.Base));
    }

    public IEnumerator StartLoad(int sceneIndex) => SceneLoading.StartLoad(this, sceneIndex, WipeCover);

    /// <summary>Wipes the fade cover from empty towards <paramref name="target"/>; the last step before the end is the last one set.</summary>
    public IEnumerator WipeCover(float target, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            if (FadeCover is not null)
            {
                FadeCover.fillAmount = target * Math.Clamp(t / duration, 0f, 1f);
            }
            t += Time.DeltaSeconds;
            yield return null;
        }
    }

    protected override void OnDestroyed()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
