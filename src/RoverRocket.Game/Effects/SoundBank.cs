using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Game.Effects;

/// <summary>The game's synthesised clips, made once per engine at start-up and shared by every audio source.</summary>
public sealed class SoundBank
{
    private readonly AudioClip[] all;

    public SoundBank()
    {
        Pop = SoundRecipes.Pop();
        RocketIgnition = SoundRecipes.RocketIgnition();
        RocketFlight = SoundRecipes.RocketFlight();
        Footstep = SoundRecipes.Footstep();
        HoverHum = SoundRecipes.HoverHum();
        ButtonPress = SoundRecipes.ButtonPress();
        all = [Pop, RocketIgnition, RocketFlight, Footstep, HoverHum, ButtonPress];
    }

    /// <summary>The engine's bank, synthesised and registered on first use.</summary>
    public static SoundBank Of(Engine engine)
    {
        var bank = engine.GetService<SoundBank>();
        if (bank is null)
        {
            bank = new SoundBank();
            engine.SetService(bank);
        }
        return bank;
    }

    public AudioClip Pop { get; }

    public AudioClip RocketIgnition { get; }

    /// <summary>Loopable.</summary>
    public AudioClip RocketFlight { get; }

    public AudioClip Footstep { get; }

    /// <summary>Loopable.</summary>
    public AudioClip HoverHum { get; }

    public AudioClip ButtonPress { get; }

    public IReadOnlyList<AudioClip> All => all;

    public AudioClip Get(string name)
    {
        for (int i = 0; i < all.Length; i++)
        {
            if (string.Equals(all[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return all[i];
            }
        }
        throw new ArgumentException($"No clip is named '{name}'; known: {string.Join(", ", all.Select(c => c.Name))}.", nameof(name));
    }
}
