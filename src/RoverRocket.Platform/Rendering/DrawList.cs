using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Rendering;

/// <summary>One mesh to draw: which mesh, how it looks, where (row-vector world matrix) and how far in front of the camera.</summary>
public struct MeshDraw
{
    public MeshKind Mesh;
    public Material Material;
    public Matrix4x4 World;

    /// <summary>Distance in front of the camera along its forward axis, in world units.</summary>
    public float Depth;

    /// <summary>Radius of a sphere round the mesh at its largest scale, in world units.</summary>
    public float Radius;

    /// <summary>A number fixed for the renderer's lifetime and the same in every run, for choices that must not change from frame to frame.</summary>
    public int Key;
}

public enum TransparentKind
{
    Mesh,
    Line,
    Particles,
}

/// <summary>One blended thing to draw; exactly the field its kind names is set.</summary>
public struct TransparentDraw
{
    public TransparentKind Kind;
    public MeshDraw Mesh;
    public LineRenderer? Line;
    public ParticleEmitter? Emitter;
    public float Depth;
}

/// <summary>
/// What one camera sees this frame, in drawing order: opaque meshes grouped by material then mesh (so runs of the same
/// pair can be drawn together), then blended meshes, lines and particles sorted far to near. Objects wholly outside the
/// view are left out. Built once a frame into buffers it keeps, so building allocates nothing once they have grown.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<MeshDraw> ByMaterialThenMesh = CompareOpaque;
    private static readonly Comparison<TransparentDraw> FarToNear = (a, b) => b.Depth.CompareTo(a.Depth);

    private MeshDraw[] opaque = new MeshDraw[64];
    private TransparentDraw[] transparent = new TransparentDraw[32];
    private int opaqueCount;
    private int transparentCount;

    public ReadOnlySpan<MeshDraw> Opaque => opaque.AsSpan(0, opaqueCount);

    public ReadOnlySpan<TransparentDraw> Transparent => transparent.AsSpan(0, transparentCount);

    /// <summary>The first live, active sky, or null to clear to the camera's colour.</summary>
    public SkySphere? Sky { get; private set; }

    /// <summary>Meshes left out because they were outside the view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Collects the scene's renderers as seen by <paramref name="camera"/> on a view of <paramref name="aspect"/> (width / height).</summary>
    public void Build(Scene scene, Camera camera, float aspect)
    {
        opaqueCount = 0;
        transparentCount = 0;
        CulledCount = 0;
        Sky = null;
        var set = Renderables.Of(scene);
        var view = new ViewVolume(camera, aspect);

        for (int i = 0; i < set.Skies.Count; i++)
        {
            var sky = set.Skies[i];
            if (sky.IsLive && sky.Object.ActiveInHierarchy && sky.material is not null)
            {
                Sky = sky;
                break;
            }
        }

        var meshes = set.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsLive || !r.Object.ActiveInHierarchy || r.material is null)
            {
                continue;
            }
            var t = r.Transform;
            var position = t.Position;
            var scale = Vector3.Abs(t.LossyScale);
            float radius = MeshShapes.BoundingRadius(r.mesh) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            var local = view.ToCamera(position);
            if (!view.Sees(local, radius))
            {
                CulledCount++;
                continue;
            }
            var draw = new MeshDraw { Mesh = r.mesh, Material = r.material, World = t.WorldMatrix, Depth = local.Z, Radius = radius, Key = r.DrawKey };
            if (r.material.transparent)
            {
                AddTransparent(new TransparentDraw { Kind = TransparentKind.Mesh, Mesh = draw, Depth = local.Z });
            }
            else
            {
                if (opaqueCount == opaque.Length)
                {
                    Array.Resize(ref opaque, opaque.Length * 2);
                }
                opaque[opaqueCount++] = draw;
            }
        }

        var lines = set.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.points.Count;
            if (!line.IsLive || !line.Object.ActiveInHierarchy || n < 2 || line.width <= 0f)
            {
                continue;
            }
            var mid = (line.WorldPoint(0) + line.WorldPoint(n - 1) + line.WorldPoint(n / 2)) / 3f;
            AddTransparent(new TransparentDraw { Kind = TransparentKind.Line, Line = line, Depth = view.ToCamera(mid).Z });
        }

        var emitters = set.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!e.IsLive || !e.Object.ActiveInHierarchy || e.AliveCount == 0)
            {
                continue;
            }
            AddTransparent(new TransparentDraw { Kind = TransparentKind.Particles, Emitter = e, Depth = view.ToCamera(e.Transform.Position).Z });
        }

        opaque.AsSpan(0, opaqueCount).Sort(ByMaterialThenMesh);
        transparent.AsSpan(0, transparentCount).Sort(FarToNear);
    }

    private void AddTransparent(in TransparentDraw draw)
    {
        if (transparentCount == transparent.Length)
        {
            Array.Resize(ref transparent, transparent.Length * 2);
        }
        transparent[transparentCount++] = draw;
    }

    private static int CompareOpaque(MeshDraw a, MeshDraw b)
    {
        int c = a.Material.Id.CompareTo(b.Material.Id);
        return c != 0 ? c : ((int)a.Mesh).CompareTo((int)b.Mesh);
    }

    /// <summary>The camera's view as a symmetric frustum, for sphere tests in camera space.</summary>
    private readonly struct ViewVolume
    {
        private readonly Vector3 position;
        private readonly Quaternion inverse;
        private readonly float near;
        private readonly float far;
        private readonly Vector2 sideNormal;
        private readonly Vector2 topNormal;

        public ViewVolume(Camera camera, float aspect)
        {
            position = camera.Transform.Position;
            inverse = Quaternion.Inverse(camera.Transform.Rotation);
            near = camera.nearClip;
            far = camera.farClip;
            float tanY = MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad);
            float tanX = tanY * aspect;
            // Outward normals of the right and top planes, as (across, forward) pairs; the others mirror them.
            sideNormal = Vector2.Normalize(new Vector2(1f, -tanX));
            topNormal = Vector2.Normalize(new Vector2(1f, -tanY));
        }

        public Vector3 ToCamera(Vector3 world) => Vector3.Transform(world - position, inverse);

        public bool Sees(Vector3 c, float radius)
        {
            if (c.Z < near - radius || c.Z > far + radius)
            {
                return false;
            }
            float x = MathF.Abs(c.X) * sideNormal.X + c.Z * sideNormal.Y;
            float y = MathF.Abs(c.Y) * topNormal.X + c.Z * topNormal.Y;
            return x <= radius && y <= radius;
        }
    }
}
