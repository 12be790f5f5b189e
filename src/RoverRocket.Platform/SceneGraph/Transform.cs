using System.Numerics;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>
/// Placement of one scene object: local position, rotation and scale relative to its parent, with the world pose
/// derived on demand and cached until something up the chain changes. Axes follow a left-handed, Y-up frame:
/// forward is +Z, right is +X, and a positive turn about Y swings forward towards right.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World pose cache; rebuilt lazily when this or any ancestor moved.
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? Parent => Object.Parent?.Transform;

    /// <summary>Set on every write to this transform or an ancestor; the physics binding clears it after syncing.</summary>
    public bool HasChanged { get; set; }

    /// <summary>Counts writes to this transform or an ancestor, so readers can tell a stale copy cheaply.</summary>
    public int Version { get; private set; }

    public int ChildCount => Object.Children.Count;

    public Transform GetChild(int index) => Object.Children[index].Transform;

    /// <summary>Finds a direct child by name, or a descendant by a path of names joined with '/'.</summary>
    public Transform? Find(string path) => Object.FindChild(path)?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkMoved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkMoved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkMoved(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (applied Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any shear a rotated parent would add.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    /// <summary>Sets world position and rotation in one write.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        MarkMoved();
    }

    /// <summary>Turns the object so its forward axis points at the given direction, with up as close to <paramref name="up"/> as it can be.</summary>
    public void LookAlong(Vector3 direction, Vector3 up) => Rotation = EulerMath.LookRotation(direction, up);

    public void LookAlong(Vector3 direction) => LookAlong(direction, Axes.Up);

    /// <summary>Turns the object to face a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAlong(worldPoint - Position, Axes.Up);

    /// <summary>Rotates by Euler angles in degrees, about the local axes (or the world axes when <paramref name="world"/> is set).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var delta = EulerMath.FromEuler(eulerDegrees);
        if (world)
        {
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = localRotation * delta;
        }
    }

    /// <summary>Rotates about a world axis through a world point by an angle in degrees, moving and turning the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        var pos = point + Vector3.Transform(Position - point, q);
        SetPositionAndRotation(pos, q * Rotation);
    }

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        Refresh();
        return worldPosition + Vector3.Transform(localPoint * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Refresh();
        var local = Vector3.Transform(worldPoint - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDivide(local.X, lossyScale.X), SafeDivide(local.Y, lossyScale.Y), SafeDivide(local.Z, lossyScale.Z));
    }

    /// <summary>Rotates a local direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (row-vector convention: scale, then rotate, then translate).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public override string ToString() => $"{Object.Name} @ {Position}";

    internal void MarkMoved()
    {
        HasChanged = true;
        Version++;
        if (!worldDirty)
        {
            worldDirty = true;
        }
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkMoved();
        }
    }

    /// <summary>Restores the raw local pose without notifying (used when copying templates).</summary>
    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkMoved();
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }
        var parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? 0f : value / by;
}
