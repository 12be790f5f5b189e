using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// A rope hanging between two anchors, drawn as a polyline through a row of nodes. Each frame the inner nodes relax to
/// the midpoint of their neighbours and sag a little; with <see cref="autoStatic"/> the rope stops updating once a sweep
/// changes nothing (and so no longer follows its anchors).
/// </summary>
public sealed class Rope : Behaviour
{
    public bool initialized;
    public bool autoStatic = true;
    public bool update = true;
    public Transform? anchor1;
    public Transform? anchor2;
    public float widthValue = 0.05f;
    public List<Vector3> nodes = new();
    public Vector3[]? oldNodes;
    public int nodeCount = 15;

    /// <summary>Sag per sweep: gravity / 100 is added to each inner node's height (negative pulls down).</summary>
    public float gravity = -0.01f;

    public LineRenderer? lineRenderer;

    protected override void OnCreate() => lineRenderer = GetComponent<LineRenderer>();

    protected override void OnStart() => CreateNodes(nodeCount);

    protected override void OnFrame()
    {
        if (autoStatic)
        {
            update = AreNodesMoving();
        }
        if (update)
        {
            UpdateNodes();
            UpdateLineRenderer();
        }
    }

    /// <summary>Lays the row out straight from the first anchor to the second.</summary>
    public void CreateNodes(int count)
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            lineRenderer.width = widthValue;
        }
        nodes.Clear();
        if (anchor1 is null || anchor2 is null || count <= 0)
        {
            return;
        }
        var from = anchor1.Position;
        var to = anchor2.Position;
        for (int i = 0; i < count; i++)
        {
            // A single node has no spacing to divide by: it sits on the first anchor.
            float t = count == 1 ? 0f : Math.Clamp(i / (float)(count - 1), 0f, 1f);
            nodes.Add(Vector3.Lerp(from, to, t));
        }
    }

    /// <summary>One sweep from the first end to the last: each inner node to its neighbours' midpoint, then the sag.</summary>
    public void UpdateNodes()
    {
        if (nodes.Count < 2 || !anchor1.IsAlive() || !anchor2.IsAlive())
        {
            return;
        }
        nodes[0] = anchor1!.Position;
        nodes[^1] = anchor2!.Position;
        float sag = gravity / 100f;
        for (int i = 1; i < nodes.Count - 1; i++)
        {
            var p = nodes[i - 1] + (nodes[i + 1] - nodes[i - 1]) * 0.5f;
            p.Y += sag;
            nodes[i] = p;
        }
    }

    public void UpdateLineRenderer()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is null)
        {
            return;
        }
        var points = lineRenderer.points;
        if (points.Count != nodes.Count)
        {
            points.Clear();
            points.AddRange(nodes);
            return;
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            points[i] = nodes[i];
        }
    }

    /// <summary>Whether the last sweep moved any node; refreshes the snapshot up to the first node that moved.</summary>
    public bool AreNodesMoving()
    {
        if (oldNodes is null || oldNodes.Length != nodes.Count)
        {
            oldNodes = new Vector3[nodes.Count];
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            float distance = Vector3.Distance(oldNodes[i], nodes[i]);
            oldNodes[i] = nodes[i];
            if (distance != 0f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives the rope a fresh pair of anchors one unit either side of it and a straight two-node line.</summary>
    public void ResetRope()
    {
        for (int i = Object.Children.Count - 1; i >= 0; i--)
        {
            Object.Children[i].Destroy();
        }
        anchor1 = Anchor("Anchor 1", new Vector3(-1f, 0f, 0f));
        anchor2 = Anchor("Anchor 2", new Vector3(1f, 0f, 0f));
        CreateNodes(2);
        UpdateLineRenderer();
        initialized = true;
    }

    /// <summary>Creates a rope object five units in front of the main camera, or at the origin without one.</summary>
    public static Rope DoSomething(Scene scene)
    {
        var obj = scene.CreateObject("Rope");
        if (Camera.MainOf(scene) is { } camera)
        {
            obj.Transform.Position = camera.Transform.Position + 5f * camera.Transform.Forward;
        }
        obj.AddComponent<LineRenderer>();
        var rope = obj.AddComponent<Rope>();
        rope.ResetRope();
        return rope;
    }

    private Transform Anchor(string name, Vector3 local)
    {
        var anchor = Object.Scene!.CreateObject(name, Object);
        anchor.Transform.LocalPosition = local;
        anchor.AddComponent<RopeAnchor>();
        return anchor.Transform;
    }
}

/// <summary>Marks a rope's anchor object.</summary>
public sealed class RopeAnchor : Behaviour
{
}
