using System.Globalization;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>The run's distance meter: "Distance 12.5m", its text rebuilt only when the shown digits change.</summary>
public sealed class DistanceMeter
{
    // The meter is rebuilt only when its shown digits change.
    private readonly char[] shownMeter = new char[24];
    private int shownMeterLength = -1;

    /// <summary>"Distance " and the height left with at most one decimal and no padding zeros, then "m": 0 shows no number.</summary>
    public static string Label(float distance) =>
        "Distance " + distance.ToString("##.#", CultureInfo.InvariantCulture) + "m";

    /// <summary>Shows the distance left on the meter, rebuilding its text only when the shown digits change.</summary>
    public void Show(UiText? text, float distanceLeft)
    {
        if (text is null)
        {
            return;
        }
        Span<char> digits = stackalloc char[24];
        if (!distanceLeft.TryFormat(digits, out int length, "##.#", CultureInfo.InvariantCulture))
        {
            text.SetText(Label(distanceLeft));
            shownMeterLength = -1;
            return;
        }
        var shown = digits[..length];
        if (length == shownMeterLength && shown.SequenceEqual(shownMeter.AsSpan(0, length)))
        {
            return;
        }
        shown.CopyTo(shownMeter);
        shownMeterLength = length;
        text.SetText(string.Concat("Distance ", shown, "m"));
    }
}
