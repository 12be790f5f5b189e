using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.UI;

/// <summary>Draws the pause menu over the frame while it is open: a dim backdrop, the title, the note and the buttons. Draws only.</summary>
public sealed class PauseMenuLayer(PauseMenu menu, Font font) : IDrawLayer
{
    private static readonly Color Backdrop = new(10, 6, 14, 170);

    public void Draw(Engine engine)
    {
        if (!menu.IsOpen)
        {
            return;
        }
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Backdrop);
        var screen = engine.Screen;
        Label(menu.Title(screen));
        if (menu.Note(screen) is { } note)
        {
            Label(note);
        }
        for (int i = 0; i < menu.ButtonCount; i++)
        {
            var button = menu.Button(i, screen);
            var r = button.Screen;
            var c = button.Color;
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.35f, 8, new Color(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W)));
            Label(button.Label);
        }
    }

    private void Label(in PauseMenuText text)
    {
        float px = MathF.Max(10f, text.Pixels);
        var extent = Raylib.MeasureTextEx(font, text.Text, px, 0f);
        Raylib.DrawTextEx(font, text.Text, text.Centre - extent / 2f, px, 0f, Color.RayWhite);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
