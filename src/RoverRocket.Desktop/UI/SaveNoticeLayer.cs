using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Desktop.UI;

/// <summary>
/// While progress cannot be saved, a red band across the top of the window says so and what to do (the save's
/// <see cref="SaveKeeper.Notice"/>); drawn after everything else, the pause menu included, so it is never hidden.
/// Nothing is drawn while the save works. Draws only.
/// </summary>
public sealed class SaveNoticeLayer(Font font, DrawnTexts? drawnTexts = null) : IDrawLayer
{
    private static readonly Color Band = new(150, 20, 24, 235);

    /// <summary>The band's colour, for tests that look for it in the frame.</summary>
    public static Color BandColor => Band;

    public void Draw(Engine engine)
    {
        if (engine.GetService<SaveKeeper>()?.Notice is not { } notice)
        {
            return;
        }
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // Sized by the shorter side, so it reads the same in portrait and landscape windows.
        float px = MathF.Max(12f, MathF.Min(width, height) * 0.03f);
        var extent = Raylib.MeasureTextEx(font, notice, px, 0f);
        float maxWidth = width * 0.94f;
        if (extent.X > maxWidth && extent.X > 0f)
        {
            px = MathF.Max(8f, px * maxWidth / extent.X);
            extent = Raylib.MeasureTextEx(font, notice, px, 0f);
        }
        float bandHeight = extent.Y + px * 0.9f;
        Raylib.DrawRectangle(0, 0, width, (int)MathF.Ceiling(bandHeight), Band);
        var at = new Vector2((width - extent.X) / 2f, (bandHeight - extent.Y) / 2f);
        Raylib.DrawTextEx(font, notice, at, px, 0f, Color.RayWhite);
        drawnTexts?.Add(notice, DrawnTextKind.SaveNotice, null, font, at, px, 0f, 0f);
    }
}
