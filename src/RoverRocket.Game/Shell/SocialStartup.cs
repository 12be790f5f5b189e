using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Shell;

/// <summary>Starts the social service and signals an app activation; the game stands still while the service covers it.</summary>
public sealed class SocialStartup : Behaviour
{
    protected override void OnCreate()
    {
        var social = GameEvents.Sdks(Engine).Social;
        if (social.IsInitialized)
        {
            Engine.Log.Debug("Already initialized, signal an app activation App Event");
            social.ActivateApp();
            return;
        }
        social.Initialize(OnInitialized, OnVisibilityChange);
        Engine.Log.Debug("Initializing the social service.");
    }

    public void OnInitialized()
    {
        var social = GameEvents.Sdks(Engine).Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            Engine.Log.Debug("The social service failed to initialize.");
        }
    }

    /// <summary>Freezes the game (time scale 0) while the service's screens hide it, and resumes when it is shown.</summary>
    public void OnVisibilityChange(bool isGameShown) => Engine.Clock.TimeScale = isGameShown ? 1f : 0f;
}
