using System.Numerics;

namespace Quorrel.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, with the
/// children in order. World values are cached and recomputed when the object or a parent moves.</summary>
/// <remarks>Non-uniform scale under a rotated child is treated like the common engines do: world
/// matrices compose exactly, while <see cref="LossyScale"/> is the product of local scales.</remarks>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    uint version;

    /// <summary>Told the first time the world pose may change after it was last read (merged static meshes watch it).</summary>
    internal ITransformListener? Listener;

    internal Transform(SceneObject owner) => SceneObject = owner;

    // Leaves unit quaternions untouched so stored rotations come back bit for bit.
    static Quaternion UnitOrNormalized(Quaternion q) => MathF.Abs(q.LengthSquared() - 1f) < 1e-5f ? q : Quaternion.Normalize(q);

    public SceneObject SceneObject { get; }

    /// <summary>Increases whenever this transform's world pose may have changed.</summary>
    public uint Version { get { EnsureWorld(); return version; } }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = UnitOrNormalized(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return worldPosition; }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 LossyScale { get { EnsureWorld(); return lossyScale; } }

    /// <summary>Whether the world scale mirrors (an odd number of negative axes), which turns triangle winding over.</summary>
    internal bool IsMirrored
    {
        get
        {
            var s = LossyScale;
            return s.X * s.Y * s.Z < 0f;
        }
    }

    /// <summary>World matrix in System.Numerics order (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorldMatrix { get { EnsureWorld(); return localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = UnitOrNormalized(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        EnsureWorld();
        var local = Vector3.Transform(p - worldPosition, Quaternion.Conjugate(worldRotation));
        return new Vector3(
            lossyScale.X != 0 ? local.X / lossyScale.X : 0,
            lossyScale.Y != 0 ? local.Y / lossyScale.Y : 0,
            lossyScale.Z != 0 ? local.Z / lossyScale.Z : 0);
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Conjugate(Rotation));

    /// <summary>Turns the object so that +z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose
    /// is kept; otherwise the local values are kept. The object joins the new parent's scene.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of itself or its children.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (parent == null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                localPosition = parent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                localScale = new Vector3(
                    ps.X != 0 ? scale.X / ps.X : scale.X,
                    ps.Y != 0 ? scale.Y / ps.Y : scale.Y,
                    ps.Z != 0 ? scale.Z / ps.Z : scale.Z);
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Drops the link to the parent without any hooks; used when the object is destroyed.</summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set
        {
            if (parent == null) { SceneObject.Scene?.SetRootIndex(SceneObject, value); return; }
            var list = parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (t.children[i].SceneObject.Name == part) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (this one included) by name.</summary>
    public Transform? FindDeep(string name)
    {
        if (SceneObject.Name == name) return this;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        Listener?.OnTransformChanged();
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix(localPosition, localRotation, localScale);
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
            localToWorld = local;
        }
        else
        {
            var pm = parent.LocalToWorldMatrix;
            worldPosition = Vector3.Transform(localPosition, pm);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
            localToWorld = local * pm;
        }
        worldDirty = false;
        version++;
    }

    /// <summary>Scale, then rotation, then translation, written out: the same values as the product of the
    /// three matrices, without two of the multiplications (every moving limb recomputes this each step).</summary>
    static Matrix4x4 LocalMatrix(Vector3 p, Quaternion q, Vector3 s)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    public override string ToString() => $"Transform({SceneObject.Name})";
}

/// <summary>Receives <see cref="Transform"/> changes; a clean transform's descendants are clean too, so a
/// listener on a transform that was read hears of every later move of it or of a parent.</summary>
internal interface ITransformListener
{
    void OnTransformChanged();
}
