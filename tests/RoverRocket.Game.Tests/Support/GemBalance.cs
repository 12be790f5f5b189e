using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;

namespace RoverRocket.Game.Tests.Support;

/// <summary>
/// The gem ledger read from a save alone: per colour, held + paid into receivers + spent on completed purchases - gained.
/// Zero for every colour whenever the save holds no half-recorded payment.
/// </summary>
public static class GemBalance
{
    public static (int Red, int Yellow, int Green) Of(IReadOnlyDictionary<string, int> save)
    {
        int Read(string key) => save.TryGetValue(key, out int v) ? v : 0;
        int Off(GemColour colour) => GemLedger.Imbalance(Read, colour, BaseScene.Pads.Select(p => p.Name), BaseScene.PumpSites.Select(p => p.Name));
        return (Off(GemColour.Red), Off(GemColour.Yellow), Off(GemColour.Green));
    }

    /// <summary>A save's keys with the ledger's gains set to what the wallet holds, so it starts balanced.</summary>
    public static (string Key, int Value)[] Balanced(params (string Key, int Value)[] save)
    {
        var keys = save.ToDictionary(k => k.Key, k => k.Value);
        foreach (var colour in Enum.GetValues<GemColour>())
        {
            keys[SaveKeys.Gained(colour)] = 0;
            keys[SaveKeys.Gained(colour)] = Of(keys).Index((int)colour);
        }
        return [.. keys.Select(k => (k.Key, k.Value))];
    }

    private static int Index(this (int Red, int Yellow, int Green) t, int i) => i switch { 0 => t.Red, 1 => t.Yellow, _ => t.Green };
}
