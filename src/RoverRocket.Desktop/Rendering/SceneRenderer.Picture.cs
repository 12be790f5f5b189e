using System.Numerics;
using Raylib_cs;

namespace RoverRocket.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The 3D view's own picture: drawn into it at the level's size, then put over the window, stretched when smaller
    /// and through the edge filter where the level has one (smooth edges for one pass over the picture, where
    /// multisampling would shade and resolve four samples a pixel).
    /// </summary>
    private sealed class PicturePass : IDisposable
    {
        private readonly Shader edgeFilter;
        private readonly Shader stretchedEdgeFilter;
        private readonly int texelLoc;
        private RenderTexture2D? target;
        private bool filtered;

        public PicturePass()
        {
            edgeFilter = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFilterFragment(stretched: false));
            stretchedEdgeFilter = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFilterFragment(stretched: true));
            texelLoc = Raylib.GetShaderLocation(stretchedEdgeFilter, "texel");
        }

        /// <summary>
        /// Starts drawing into the picture, of <paramref name="width"/> by <paramref name="height"/>, when the window
        /// (<paramref name="windowWidth"/> by <paramref name="windowHeight"/>) needs one: a smaller view or the edge
        /// filter. False when the view draws straight to the window.
        /// </summary>
        public bool Begin(int width, int height, int windowWidth, int windowHeight, bool edgeFilter)
        {
            if (width == windowWidth && height == windowHeight && !edgeFilter)
            {
                return false;
            }
            if (target is not { } made || made.Texture.Width != width || made.Texture.Height != height)
            {
                Release();
                made = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
                target = made;
            }
            filtered = edgeFilter;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(made);
            return true;
        }

        /// <summary>Ends the picture and draws it over the window.</summary>
        public void End(int windowWidth, int windowHeight)
        {
            Raylib.EndTextureMode();
            var texture = target!.Value.Texture;
            bool stretched = texture.Width != windowWidth || texture.Height != windowHeight;
            if (filtered)
            {
                var shader = stretched ? stretchedEdgeFilter : edgeFilter;
                Raylib.BeginShaderMode(shader);
                if (stretched)
                {
                    Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
                }
            }
            // Render targets come out upside down.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, windowWidth, windowHeight),
                Vector2.Zero, 0f, Color.White);
            if (filtered)
            {
                Raylib.EndShaderMode();
            }
        }

        public void Dispose()
        {
            Release();
            Raylib.UnloadShader(edgeFilter);
            Raylib.UnloadShader(stretchedEdgeFilter);
        }

        private void Release()
        {
            if (target is { } old)
            {
                Raylib.UnloadRenderTexture(old);
                target = null;
            }
        }
    }
}
