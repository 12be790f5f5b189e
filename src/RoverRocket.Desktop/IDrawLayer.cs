using RoverRocket.Platform.Loop;

namespace RoverRocket.Desktop;

/// <summary>
/// Something the window draws each frame after the 3D pass, inside the frame's drawing block, in window pixels
/// (the user interface, overlays). Layers draw in the order they were added.
/// </summary>
public interface IDrawLayer
{
    void Draw(Engine engine);
}
