using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>The run's two endings as the player sees them, and its opening fade: each ends by loading the base.</summary>
public sealed class EndingSequences(RunController rocket)
{
    /// <summary>The "Level Clear" ending: shows the text, fades out, then loads the base and raises the level.</summary>
    public void LevelClear()
    {
        GameSounds.Play(rocket.Engine, SoundCue.LevelClear);
        if (rocket.GameOverText is not null)
        {
            rocket.GameOverText.SetText("Level Clear");
            rocket.GameOverText.Transform.ScaleTo(1f, 1f).Eased(Ease.InOutBounce);
        }
        rocket.Engine.Tweens.ValueTo(0f, 1f, 3f, SetCoverAlpha, rocket.Object).Then(LevelCleared);
    }

    /// <summary>The destroyed rocket: the camera stops, the rig flies on up and bursts, the cover closes, the base loads.</summary>
    public void Wreck()
    {
        if (rocket.CameraFollow is not null)
        {
            rocket.CameraFollow.Enabled = false;
        }
        if (rocket.Rig is null)
        {
            return;
        }
        rocket.Rig.MoveYTo(rocket.Rig.Position.Y + rocket.Random.Range(30f, 70f), 0.3f).Then(Explode);
    }

    /// <summary>The cover fades from opaque to clear over a second as the run opens.</summary>
    public void FadeIn()
    {
        var cover = GameManager.Current?.FadeCover;
        if (cover is null)
        {
            return;
        }
        cover.color = cover.color with { W = 1f };
        rocket.Engine.Tweens.ValueTo(0f, 1f, 1f, v => cover.color = cover.color with { W = 1f - v }, rocket.Object);
    }

    private void SetCoverAlpha(float alpha)
    {
        if (GameManager.Current?.FadeCover is { } cover)
        {
            cover.color = cover.color with { W = alpha };
        }
    }

    private void Explode()
    {
        GameSounds.Play(rocket.Engine, SoundCue.Wreck);
        if (rocket.BigExplosion is not null)
        {
            EffectPool.Play(rocket.Object.Scene!, rocket.BigExplosion, rocket.Transform, 10.3f, EffectPool.OwnLifetime);
        }
        rocket.Engine.Tweens.ValueTo(0f, 1f, 3f, SetCoverAlpha, rocket.Object).Then(ReturnToBase);
    }

    private static void ReturnToBase() => GameManager.Current?.LoadBase();

    private void LevelCleared()
    {
        GameManager.Current?.LoadBase();
        var prefs = rocket.Engine.Preferences;
        int level = SaveBounds.Add(SaveBounds.Level(rocket.Engine, prefs.GetInt(SaveKeys.Level)), 1);
        prefs.SetInt(SaveKeys.Level, level);
        GameEvents.LevelComplete(rocket.Engine, level);
    }
}
