using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // Quads sent to raylib's batch per check, well inside its buffer so a flush never falls mid-sprite.
    private const int QuadsPerChunk = 1024;

    private void DrawTransparent()
    {
        var list = drawList.Transparent;
        if (list.Length == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var blend = BlendMode.Alpha;
        Raylib.BeginBlendMode(blend);
        bool culling = true;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var item = ref list[i];
            var want = item.Kind switch
            {
                TransparentKind.Mesh => item.Mesh.Material.additive ? BlendMode.Additive : BlendMode.Alpha,
                TransparentKind.Line => item.Line!.additive ? BlendMode.Additive : BlendMode.Alpha,
                _ => item.Emitter!.blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha,
            };
            // Sprites and ribbons have no meaningful back; meshes keep culling unless double-sided.
            bool wantCulling = item.Kind == TransparentKind.Mesh && !item.Mesh.Material.doubleSided;
            if (want != blend || wantCulling != culling)
            {
                Rlgl.DrawRenderBatchActive();
            }
            if (want != blend)
            {
                blend = want;
                Raylib.BeginBlendMode(blend);
            }
            if (wantCulling != culling)
            {
                culling = wantCulling;
                if (culling)
                {
                    Rlgl.EnableBackfaceCulling();
                }
                else
                {
                    Rlgl.DisableBackfaceCulling();
                }
            }
            switch (item.Kind)
            {
                case TransparentKind.Mesh:
                    Rlgl.DrawRenderBatchActive();
                    lit.Apply(item.Mesh.Material, textures);
                    int detail = DetailOf(item.Mesh);
                    Raylib.DrawMesh(meshes[item.Mesh.Mesh, detail], lit.Material, RaylibConvert.ToRaylib(item.Mesh.World));
                    DrawCalls++;
                    MeshesDrawn++;
                    CoarseMeshesDrawn += detail > 0 ? 1 : 0;
                    break;
                case TransparentKind.Line:
                    DrawLine(item.Line!);
                    break;
                case TransparentKind.Particles:
                    DrawParticles(item.Emitter!);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawLine(LineRenderer line)
    {
        int n = line.points.Count;
        var color = RaylibConvert.ToColor(line.color);
        var tex = textures.Get(line.texture);
        float half = line.width * 0.5f;
        float u = line.textureOffset;
        float perUnit = line.textureScale;
        if (line.scaleOverWholeLine)
        {
            float length = line.Length();
            perUnit = length > 1e-4f ? line.textureScale / length : 0f;
        }
        var previous = line.WorldPoint(0);
        var previousSide = Side(line, previous, line.WorldPoint(1) - previous) * half;
        Rlgl.CheckRenderBatchLimit(Math.Min(n, QuadsPerChunk) * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < n; i++)
        {
            var point = line.WorldPoint(i);
            // Joints turn halfway between the two segments so the ribbon does not pinch.
            var along = i + 1 < n ? line.WorldPoint(i + 1) - previous : point - previous;
            var side = Side(line, point, along) * half;
            float nextU = u + Vector3.Distance(previous, point) * perUnit;
            Rlgl.TexCoord2f(u, 0f);
            Rlgl.Vertex3f(previous.X - previousSide.X, previous.Y - previousSide.Y, previous.Z - previousSide.Z);
            Rlgl.TexCoord2f(u, 1f);
            Rlgl.Vertex3f(previous.X + previousSide.X, previous.Y + previousSide.Y, previous.Z + previousSide.Z);
            Rlgl.TexCoord2f(nextU, 1f);
            Rlgl.Vertex3f(point.X + side.X, point.Y + side.Y, point.Z + side.Z);
            Rlgl.TexCoord2f(nextU, 0f);
            Rlgl.Vertex3f(point.X - side.X, point.Y - side.Y, point.Z - side.Z);
            previous = point;
            previousSide = side;
            u = nextU;
            if (i % QuadsPerChunk == 0)
            {
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(QuadsPerChunk * 4);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Unit vector across the ribbon at a point, for a line running along <paramref name="along"/>.</summary>
    private Vector3 Side(LineRenderer line, Vector3 point, Vector3 along)
    {
        var normal = line.facing == LineFacing.Up ? Axes.Up : cameraPosition - point;
        var side = Vector3.Cross(normal, along);
        float length = side.Length();
        return length < 1e-6f ? cameraRight : side / length;
    }

    private void DrawParticles(ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        var tex = textures.Get(emitter.texture);
        for (int start = 0; start < particles.Length; start += QuadsPerChunk)
        {
            int end = Math.Min(particles.Length, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                var c = emitter.ColorOf(p);
                if (c.W <= 0.002f)
                {
                    continue;
                }
                float half = emitter.SizeOf(p) * 0.5f;
                var centre = emitter.WorldPosition(p);
                var r = cameraRight * half;
                var up = cameraUp * half;
                Rlgl.Color4ub(RaylibConvert.ToByte(c.X), RaylibConvert.ToByte(c.Y), RaylibConvert.ToByte(c.Z), RaylibConvert.ToByte(c.W));
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex3f(centre.X - r.X + up.X, centre.Y - r.Y + up.Y, centre.Z - r.Z + up.Z);
                Rlgl.TexCoord2f(0f, 1f);
                Rlgl.Vertex3f(centre.X - r.X - up.X, centre.Y - r.Y - up.Y, centre.Z - r.Z - up.Z);
                Rlgl.TexCoord2f(1f, 1f);
                Rlgl.Vertex3f(centre.X + r.X - up.X, centre.Y + r.Y - up.Y, centre.Z + r.Z - up.Z);
                Rlgl.TexCoord2f(1f, 0f);
                Rlgl.Vertex3f(centre.X + r.X + up.X, centre.Y + r.Y + up.Y, centre.Z + r.Z + up.Z);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }
}
