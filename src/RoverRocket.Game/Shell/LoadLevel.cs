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

    /// <summary>"Loading " and the fill as a whole percentage, rounded ("Loading 24%" for 0.2398), kept within 0 to 100.</summary>
    public static string LoadingLabel(float fillAmount)
    {
        float percent = float.IsFinite(fillAmount) ? Math.Clamp(fillAmount * 100f, 0f, 100f) : 0f;
        return LoadingLabels[(int)MathF.Round(percent, MidpointRounding.AwayFromZero)];
    }

    // One string per whole percent, made once, so the bar's every frame makes none.
    private static readonly string[] LoadingLabels =
        Enumerable.Range(0, 101).Select(p => "Loading " + p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private void SetFill(float value)
    {
        if (loadingScreen is not null)
        {
            loadingScreen.fillAmount = value;
        }
        loadText?.SetText(LoadingLabel(value));
    }
}
