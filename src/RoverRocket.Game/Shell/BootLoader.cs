using System.Collections;
using System.Globalization;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Shell;

/// <summary>The boot scene's loader: starts the analytics and loads the base scene behind a filling bar.</summary>
public sealed class BootLoader : Behaviour
{
    public UiImage? Bar;
    public UiText? Label;

    protected override void OnStart()
    {
        GameEvents.StartAnalytics(Engine);
        StartRoutine(StartLoad(GameSceneIndex.Base));
    }

    public IEnumerator StartLoad(int sceneIndex) => SceneLoading.StartLoad(this, sceneIndex, FillBar);

    /// <summary>Fills the bar from empty to <paramref name="target"/> over <paramref name="duration"/> seconds, one step per frame.</summary>
    public IEnumerator FillBar(float target, float duration)
    {
        const float empty = 0f;
        float t = 0f;
        while (t < duration)
        {
            SetFill(empty + (target - empty) * Math.Clamp(t / duration, 0f, 1f));
            t += Time.DeltaSeconds;
            yield return null;
        }
        SetFill(target);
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
        if (Bar is not null)
        {
            Bar.fillAmount = value;
        }
        Label?.SetText(LoadingLabel(value));
    }
}
