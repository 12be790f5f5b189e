using RoverRocket.Game.Shell;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.Tests.Support;

/// <summary>The game's pause menu over settings kept in memory, for window tests that draw and drive it.</summary>
internal static class GameMenu
{
    public static PauseMenu InMemory(Engine engine, PauseMenuActions actions)
    {
        var settings = PlayerSettingsFile.Open(null);
        return new PauseMenu(engine, settings, settings.Current, actions);
    }
}
