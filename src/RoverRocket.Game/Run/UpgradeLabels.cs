using System.Globalization;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>Texts and the tap squeeze shared by the upgrade buttons.</summary>
public static class UpgradeLabels
{
    /// <summary>A price as a whole number, halves away from zero; a price of 0 shows nothing.</summary>
    public static string Price(float price) => price.ToString("##.", CultureInfo.InvariantCulture);

    public static string Price(int price) => price.ToString("##.", CultureInfo.InvariantCulture);

    /// <summary>"LVL " and a whole level.</summary>
    public static string Level(int level) => "LVL " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"LVL " and a level in its shortest decimal form: 3 shows as 3, 2.5 as 2.5.</summary>
    public static string Level(float level) => "LVL " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The button squeezes to 0.3 and springs back.</summary>
    public static void Squeeze(Transform button) =>
        button.ScaleTo(0.3f, 0.1f).Then(() => button.ScaleTo(1f, 0.3f));
}
