using System.Collections;
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Shell;

/// <summary>
/// The scene registry of the base and rocket-run scenes: templates, spawn points, sounds, cameras and the fade cover,
/// reached through <see cref="Instance"/>; the two scene changes; and the R key that reloads the scene.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The current scene's registry. A registry left from an unloaded scene counts as empty.</summary>
    public static GameManager? Instance;

    public List<Vector4> platformColor = new();
    public Material? groundMat;
    public SceneObject? mainScene;
    public SceneObject? gamePlay;
    public Camera_Follow_2D? _camera_Follow_2D;
    public SceneObject? stonePanel;
    public SceneObject? gemsPanel;
    public SceneObject? fuelPanel;
    public SceneObject? mainPanel;
    public SceneObject? stonePrefabs;
    public Transform? moneyEndPose;
    public Transform? moneyStartPose;
    public UiImage? fadeInImg;
    public SceneObject? redGemsPrf;
    public SceneObject? greenGemsPrf;
    public SceneObject? yellowGemsPrf;
    public SceneObject? explosionFx;
    public SceneObject? redGlowFx;
    public SceneObject? yellowGlowFx;
    public SceneObject? GreenGlowFx;
    public List<Transform> asteriodPos = new();
    public List<Transform> asteriodStartPose = new();
    public SceneObject? asteriodLvl1Obj;
    public SceneObject? asteriodLvl2Obj;
    public SceneObject? asteriodLvl3Obj;
    public AudioClip? PopFx;
    public AudioClip? rocketstartFX;
    public AudioClip? rocketFlyFx;
    public SceneObject? mainCamera;
    public SceneObject? followCamera;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public object? physicMaterial;

    /// <summary>Set once <see cref="LaodMainGamePlay"/> started a load in this scene.</summary>
    public bool isLoad;

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
        {
            Instance = this;
        }
        isLoad = false;
    }

    protected override void OnFrame()
    {
        if (InputState.Of(Engine).WasKeyReleased(InputKey.R))
        {
            Engine.Scenes.Load(Object.Scene!.Name);
        }
    }

    /// <summary>Loads the rocket run behind the fade cover. Each call starts another load.</summary>
    public void LoadGamePlay() => StartRoutine(StartLoad(GameSceneIndex.RocketRun));

    /// <summary>Loads the base scene behind the fade cover, once per scene.</summary>
    public void LaodMainGamePlay()
    {
        if (isLoad)
        {
            return;
        }
        isLoad = true;
        StartRoutine(StartLoad(GameSceneIndex.Base));
    }

    public IEnumerator StartLoad(int nxtLvl) => SceneLoading.StartLoad(this, nxtLvl, FadeLoadingScreen);

    /// <summary>Wipes the fade cover from empty towards <paramref name="targetValue"/>; the last step before the end is the last one set.</summary>
    public IEnumerator FadeLoadingScreen(float targetValue, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            if (fadeInImg is not null)
            {
                fadeInImg.fillAmount = targetValue * Math.Clamp(t / duration, 0f, 1f);
            }
            t += Time.DeltaSeconds;
            yield return null;
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
