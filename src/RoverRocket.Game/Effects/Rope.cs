using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Effects;

/// <summary>
/// A rope hanging between two anchors, drawn as a polyline through a row of nodes. Each frame the inner nodes relax to
/// the midpoint of their neighbours and sag a little; with <see cref="StopWhenSettled"/> the rope stops updating once a sweep
/// changes nothing (and so no longer follows its anchors).
/// </summary>
public sealed class Rope : Behaviour
{
    public bool Initialized;
    public bool StopWhenSettled = true;
    public bool Updating = true;
    public Transform? StartAnchor;
    public Transform? EndAnchor;
    public float Width = 0.05f;
    public List<Vector3> Nodes = new();
    public Vector3[]? PreviousNodes;
    public int NodeCount = 15;

    /// <summary>Sag per sweep: gravity / 100 is added to each inner node's height (negative pulls down).</summary>
    public float Gravity = -0.01f;

    public LineRenderer? Line;

    protected override void OnCreate() => Line = GetComponent<LineRenderer>();

    protected override void OnStart() => CreateNodes(NodeCount);

    protected override void OnFrame()
    {
        if (StopWhenSettled)
        {
            Updating = AreNodesMoving();
        }
        if (Updating)
        {
            UpdateNodes();
            UpdateLineRenderer();
        }
    }

    /// <summary>Lays the row out straight from the first anchor to the second.</summary>
    public void CreateNodes(int count)
    {
        Line ??= GetComponent<LineRenderer>();
        if (Line is not null)
        {
            Line.width = Width;
        }
        Nodes.Clear();
        if (StartAnchor is null || EndAnchor is null || count <= 0)
        {
            return;
        }
        var from = StartAnchor.Position;
        var to = EndAnchor.Position;
        for (int i = 0; i < count; i++)
        {
            // A single node has no spacing to divide by: it sits on the first anchor.
            float t = count == 1 ? 0f : Math.Clamp(i / (float)(count - 1), 0f, 1f);
            Nodes.Add(Vector3.Lerp(from, to, t));
        }
    }

    /// <summary>One sweep from the first end to the last: each inner node to its neighbours' midpoint, then the sag.</summary>
    public void UpdateNodes()
    {
        if (Nodes.Count < 2 || !StartAnchor.IsAlive() || !EndAnchor.IsAlive())
        {
            return;
        }
        Nodes[0] = StartAnchor!.Position;
        Nodes[^1] = EndAnchor!.Position;
        float sag = Gravity / 100f;
        for (int i = 1; i < Nodes.Count - 1; i++)
        {
            var p = Nodes[i - 1] + (Nodes[i + 1] - Nodes[i - 1]) * 0.5f;
            p.Y += sag;
            Nodes[i] = p;
        }
    }

    public void UpdateLineRenderer()
    {
        Line ??= GetComponent<LineRenderer>();
        if (Line is null)
        {
            return;
        }
        var points = Line.points;
        if (points.Count != Nodes.Count)
        {
            points.Clear();
            points.AddRange(Nodes);
            return;
        }
        for (int i = 0; i < Nodes.Count; i++)
        {
            points[i] = Nodes[i];
        }
    }

    /// <summary>Whether the last sweep moved any node; refreshes the snapshot up to the first node that moved.</summary>
    public bool AreNodesMoving()
    {
        if (PreviousNodes is null || PreviousNodes.Length != Nodes.Count)
        {
            PreviousNodes = new Vector3[Nodes.Count];
        }
        for (int i = 0; i < Nodes.Count; i++)
        {
            float distance = Vector3.Distance(PreviousNodes[i], Nodes[i]);
            PreviousNodes[i] = Nodes[i];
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
        StartAnchor = Anchor("Anchor 1", new Vector3(-1f, 0f, 0f));
        EndAnchor = Anchor("Anchor 2", new Vector3(1f, 0f, 0f));
        CreateNodes(2);
        UpdateLineRenderer();
        Initialized = true;
    }

    /// <summary>Creates a rope object five units in front of the main camera, or at the origin without one.</summary>
    public static Rope CreateInFrontOfCamera(Scene scene)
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
