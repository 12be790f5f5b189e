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
            bool halo = item.Kind == TransparentKind.Mesh && IsHalo(item.Mesh);
            if (halo && !DrawsHalo(item.Mesh))
            {
                continue;
            }
            // Sprites and ribbons have no meaningful back; meshes keep culling unless double-sided.
            bool wantCulling = item.Kind == TransparentKind.Mesh && !halo && !item.Mesh.Material.doubleSided;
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
                case TransparentKind.Mesh when halo:
                    DrawHalo(item.Mesh);
                    break;
                case TransparentKind.Mesh:
                    Rlgl.DrawRenderBatchActive();
                    var program = lit.Apply(item.Mesh.Material, textures, instanced: false);
                    int detail = DetailOf(item.Mesh);
                    var mesh = meshes[item.Mesh.Mesh, detail];
                    Raylib.DrawMesh(mesh, program.Material, RaylibConvert.ToRaylib(item.Mesh.World));
                    DrawCalls++;
                    MeshesDrawn++;
                    TrianglesDrawn += mesh.TriangleCount;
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

    /// <summary>
    /// A glow halo: a plain additive sphere of one colour. Seen from anywhere it is a flat disc, so it is drawn as one
    /// camera-facing sprite in the shared batch instead of a sphere mesh of its own.
    /// </summary>
    private static bool IsHalo(in MeshDraw draw) =>
        draw.Mesh == MeshKind.Sphere && draw.Material is { additive: true, unlit: true, texture: null, emissive: false };

    // One halo in HaloEvery, chosen by a number fixed per halo, so the same ones show from frame to frame.
    private bool DrawsHalo(in MeshDraw draw) => detail.HaloEvery <= 1 || (uint)(draw.Key * -1640531535) % (uint)detail.HaloEvery == 0;

    private void DrawHalo(in MeshDraw draw)
    {
        var centre = draw.World.Translation;
        float distance = Vector3.Distance(cameraPosition, centre);
        // As the lit shader does for glows: they fade out close to the eye, so one passing the camera never floods the screen.
        float fade = Math.Clamp((distance - 2f) / 4f, 0f, 1f);
        var c = draw.Material.color;
        if (c.W * fade <= 0.002f)
        {
            return;
        }
        var tex = textures.Get(TextureImages.Disc);
        // At the sphere's near side, shrunk to keep its size on screen: it passes the depth test over what the sphere's
        // front passed over (a halo in a pile of gems shows over its neighbours).
        float forward = MathF.Min(draw.Radius, MathF.Max(0f, distance - nearClip));
        float radius = distance > 1e-4f ? draw.Radius * (distance - forward) / distance : draw.Radius;
        if (distance > 1e-4f)
        {
            centre += (cameraPosition - centre) * (forward / distance);
        }
        var r = cameraRight * radius;
        var up = cameraUp * radius;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(RaylibConvert.ToByte(c.X), RaylibConvert.ToByte(c.Y), RaylibConvert.ToByte(c.Z), RaylibConvert.ToByte(c.W * fade));
        Quad(centre, r, up);
        Rlgl.End();
        HalosDrawn++;
        MeshesDrawn++;
        TrianglesDrawn += 2;
    }

    private static void Quad(Vector3 centre, Vector3 r, Vector3 up)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(centre.X - r.X + up.X, centre.Y - r.Y + up.Y, centre.Z - r.Z + up.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(centre.X - r.X - up.X, centre.Y - r.Y - up.Y, centre.Z - r.Z - up.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(centre.X + r.X - up.X, centre.Y + r.Y - up.Y, centre.Z + r.Z - up.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(centre.X + r.X + up.X, centre.Y + r.Y + up.Y, centre.Z + r.Z + up.Z);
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
            TrianglesDrawn += 2;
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
        // Fewer particles at lower levels, each a little larger so the effect keeps its weight.
        int every = Math.Max(1, detail.ParticleEvery);
        float grow = every == 1 ? 1f : MathF.Sqrt(every) * 0.9f;
        for (int start = 0; start < particles.Length; start += QuadsPerChunk)
        {
            int end = Math.Min(particles.Length, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start + (every - start % every) % every; i < end; i += every)
            {
                ref readonly var p = ref particles[i];
                var c = emitter.ColorOf(p);
                if (c.W <= 0.002f)
                {
                    continue;
                }
                float half = emitter.SizeOf(p) * 0.5f * grow;
                var centre = emitter.WorldPosition(p);
                var r = cameraRight * half;
                var up = cameraUp * half;
                Rlgl.Color4ub(RaylibConvert.ToByte(c.X), RaylibConvert.ToByte(c.Y), RaylibConvert.ToByte(c.Z), RaylibConvert.ToByte(c.W));
                Quad(centre, r, up);
                TrianglesDrawn += 2;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }
}
