using RoverRocket.Desktop.Audio;
using RoverRocket.Desktop.Input;
using RoverRocket.Desktop.UI;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop;

/// <summary>
/// The user interface, input and audio of a windowed run, set up in one call once the window is open: the device (or a
/// replayed script) as the engine's input, an optional recording, the sound device (silent when none opens), the clip
/// bank and the drawing layer. Add <see cref="Layer"/> to the window's layers, call <see cref="AfterFrame"/> after every
/// frame, and dispose before the window closes.
/// </summary>
public sealed class DesktopUi : IDisposable
{
    private readonly InputRecorder? recorder;

    private DesktopUi(RaylibUiLayer layer, IAudioDevice audio, InputSampler input, InputRecorder? recorder)
    {
        Layer = layer;
        Audio = audio;
        Input = input;
        this.recorder = recorder;
    }

    public RaylibUiLayer Layer { get; }

    public IAudioDevice Audio { get; }

    public InputSampler Input { get; }

    /// <param name="inputScript">Replay this input script instead of reading the devices.</param>
    /// <param name="recordTo">Write the run's input to this file in the script format.</param>
    public static DesktopUi Install(Engine engine, Log log, string? inputScript = null, string? recordTo = null) =>
        Install(engine, log, inputScript is null ? null : InputScript.Load(inputScript), recordTo);

    /// <param name="script">Replay this input script instead of reading the devices.</param>
    /// <param name="recordTo">Write the run's input to this file in the script format.</param>
    public static DesktopUi Install(Engine engine, Log log, InputScript? script, string? recordTo) =>
        Install(engine, log, script is null ? new RaylibInputSampler() : new ScriptedInput(script), recordTo);

    /// <param name="input">The sampler to read input from (devices, a script, an automatic player).</param>
    /// <param name="recordTo">Write the run's input to this file in the script format.</param>
    public static DesktopUi Install(Engine engine, Log log, InputSampler input, string? recordTo)
    {
        var recorder = recordTo is null ? null : InputRecorder.ToFile(recordTo);
        input.Recorder = recorder;
        engine.Input = input;
        var audio = RaylibAudioDevice.Open(log);
        engine.SetService(audio);
        UiSystem.Of(engine);
        return new DesktopUi(new RaylibUiLayer(), audio, input, recorder);
    }

    /// <summary>Keeps the sound streams fed; call once after each frame.</summary>
    public void AfterFrame() => Audio.Update();

    public void Dispose()
    {
        recorder?.Dispose();
        Layer.Dispose();
        Audio.Dispose();
    }
}
