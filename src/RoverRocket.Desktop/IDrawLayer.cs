using RoverRocket.Platform.Loop;

namespace RoverRocket.Desktop;

/// <summary>
/// Something the window draws each frame after the 3D pass, inside the frame's drawing block, in window pixels
/// (the user interface, overlays). Layers draw in the order they were added, and only draw: input, time scale and
/// scene changes belong to the host's step, which runs before drawing.
/// </summary>
public interface IDrawLayer
{
    void Draw(Engine engine);
}
