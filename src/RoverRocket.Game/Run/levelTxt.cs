using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>A label of the run's screen; it keeps a reference to its own text and changes nothing.</summary>
public sealed class levelTxt : Behaviour
{
    public UiText? lvlText;

    protected override void OnStart() => lvlText = GetComponent<UiText>();
}
