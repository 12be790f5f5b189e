using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.UI;

// The Sound page's volumes: stepped by taps and by Left and Right, saved at once and set on the sound device.
public sealed partial class PauseMenu
{
    /// <summary>Left or Right on a volume: down or up by <paramref name="step"/>, held at silence and full.</summary>
    private void Nudge(Engine engine, float step)
    {
        var choice = Items[FocusIndex].Choice;
        if (choice is not (Choice.Volume or Choice.Music or Choice.Effects))
        {
            return;
        }
        float now = VolumeOf(choice);
        // On the step grid, so ten presses from anywhere reach full.
        float next = Math.Clamp(MathF.Round((now + step) / KeyVolumeStep) * KeyVolumeStep, 0f, 1f);
        if (next != now)
        {
            SetVolume(engine, choice, next);
        }
    }

    private float VolumeOf(Choice choice) => choice switch
    {
        Choice.Music => settings.Music,
        Choice.Effects => settings.Effects,
        _ => settings.Volume,
    };

    private void SetVolume(Engine engine, Choice choice, float value)
    {
        var current = settings;
        switch (choice)
        {
            case Choice.Music:
                current.MusicVolume = value;
                break;
            case Choice.Effects:
                current.EffectsVolume = value;
                break;
            default:
                current.Volume = value;
                break;
        }
        ApplyVolume(engine);
        file.Save();
        Click(engine);
    }

    /// <summary>The user interface's tap sound, for a choice made and for the effects volume heard at its new level.</summary>
    private static void Click(Engine engine)
    {
        if (engine.GetService<UiSystem>() is { TapSound: { } click } ui)
        {
            AudioOutput.For(engine).Play(click, ui.TapVolume, loop: false);
        }
    }

    private void ApplyVolume(Engine engine)
    {
        // Built when a volume changes, not every frame the menu is drawn.
        var current = settings;
        volumeText = $"Volume {MathF.Round(current.Volume * 100f)}%";
        musicText = $"Music {MathF.Round(current.Music * 100f)}%";
        effectsText = $"Effects {MathF.Round(current.Effects * 100f)}%";
        if (engine.GetService<IAudioDevice>() is { } audio)
        {
            audio.MasterVolume = current.Volume;
            audio.MusicVolume = current.Music;
            audio.EffectsVolume = current.Effects;
        }
    }
}
