using System.Collections;
using System.Globalization;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Shell;

/// <summary>The boot scene's loader: starts the analytics and loads the base scene behind a filling bar.</summary>
public sealed class LoadLevel : Behaviour
{
    public UiImage? loadingScreen;
    public UiText? loadText;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public int currentLevelNumber;

    protected override void OnStart()
    {
        GameEvents.StartAnalytics(Engine);
        StartRoutine(StartLoad(GameSceneIndex.Base));
    }

    /// <summary>Starts another load of the base scene; available to a control.</summary>
    public void LaodeStartLevel() => StartRoutine(StartLoad(GameSceneIndex.Base));

    public IEnumerator StartLoad(int nxtLvl) => SceneLoading.StartLoad(this, nxtLvl, FadeLoadingScreen);

    /// <summary>Fills the bar from empty to <paramref name="targetValue"/> over <paramref name="duration"/> seconds, one step per frame.</summary>
    public IEnumerator FadeLoadingScreen(float targetValue, float duration)
    {
        const float startValue = 0f;
        float t = 0f;
        while (t < duration)
        {
            SetFill(startValue + (targetValue - startValue) * Math.Clamp(t / duration, 0f, 1f));
            t += Time.DeltaSeconds;
            yield return null;
        }
        SetFill(targetValue);
    }

    /// <summary>"Loading " and the percentage with at most two decimals and no padding zeros: 0 prints nothing, 0.5 prints ".5".</summary>
    public static string LoadingLabel(float fillAmount) =>
        "Loading " + (fillAmount * 100f).ToString("##.##", CultureInfo.InvariantCulture) + "%";

    private void SetFill(float value)
    {
        if (loadingScreen is not null)
        {
            loadingScreen.fillAmount = value;
        }
        loadText?.SetText(LoadingLabel(value));
    }
}
