using System.Numerics;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>
/// Pulses a health bar and its track while health is low: the bar brightens and the track flushes red, twice a second.
/// Only colours change, never sizes, so nothing else on the HUD moves and the bar's fill still reads true.
/// </summary>
public sealed class LowHealthPulse
{
    /// <summary>Pulses per second.</summary>
    public const float PulsesPerSecond = 2f;

    public static readonly Vector4 BarGlow = UiColor.Hex("#FFE0B0");
    public static readonly Vector4 TrackAlarm = UiColor.Hex("#C62828", 0.85f);

    private readonly UiImage bar;
    private readonly UiImage? track;
    private readonly Vector4 barColour;
    private readonly Vector4 trackColour;
    private bool pulsing;

    /// <summary>Takes the bar's colours as they are now as its calm look; the track is the bar's parent, if it has an image.</summary>
    public LowHealthPulse(UiImage bar)
    {
        this.bar = bar;
        barColour = bar.color;
        track = bar.Object.Parent?.GetComponent<UiImage>();
        trackColour = track?.color ?? default;
    }

    /// <summary>How far into its glow the pulse is at <paramref name="seconds"/> of game time, 0 (calm) to 1.</summary>
    public static float Glow(double seconds) => 0.5f - 0.5f * MathF.Cos((float)(seconds % 1.0 * 2.0 * Math.PI * PulsesPerSecond));

    /// <summary>Shows the pulse's colours for <paramref name="seconds"/> of game time while <paramref name="low"/>; the calm ones otherwise.</summary>
    public void Show(bool low, double seconds)
    {
        if (!low)
        {
            if (pulsing)
            {
                pulsing = false;
                bar.color = barColour;
                if (track is not null)
                {
                    track.color = trackColour;
                }
            }
            return;
        }
        pulsing = true;
        float k = Glow(seconds);
        bar.color = Vector4.Lerp(barColour, BarGlow, 0.7f * k);
        if (track is not null)
        {
            track.color = Vector4.Lerp(trackColour, TrackAlarm, k);
        }
    }
}
