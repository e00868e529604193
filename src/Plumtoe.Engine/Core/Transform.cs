using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the tree of objects.
/// World values are worked out from the chain of parents when first asked for and kept until this transform
/// or one above it changes (every change already marks the subtree, so the kept values never go stale).
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentRef;
    // The world pose as last worked out; valid only while no change reached this transform since.
    Vector3 worldPos, worldScl;
    Quaternion worldRot;
    Matrix4x4 worldMatrix;
    bool worldValid, matrixValid;
    internal readonly List<Transform> ChildList = new();

    /// <summary>Set whenever this transform or one above it moves; whoever consumes it clears it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Grows on every change of this transform or one above it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t.parentRef != null) t = t.parentRef; return t; } }
    public int childCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> children => ChildList;

    public int GetSiblingIndex() => parentRef?.ChildList.IndexOf(this) ?? 0;

    public Transform? Find(string childName)
    {
        foreach (var c in ChildList) if (c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentRef) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].SetParent(null, true);
    }

    /// <summary>Moves this object under <paramref name="newParent"/>, keeping its world pose or its local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{name} cannot become a child of its own descendant {newParent.name}");
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        parentRef?.ChildList.Remove(this);
        parentRef = newParent;
        newParent?.ChildList.Add(this);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            localRot = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkChanged();
        owner?.Engine?.OnParentChanged(gameObject);
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkChanged(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkChanged(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkChanged(); } }
    public Vector3 localEulerAngles { get => GameMath.ToEuler(localRot); set => localRotation = GameMath.Euler(value); }

    public Vector3 position
    {
        get { if (!worldValid) UpdateWorld(); return worldPos; }
        set { localPos = parentRef == null ? value : parentRef.InverseTransformPoint(value); MarkChanged(); }
    }

    public Quaternion rotation
    {
        get { if (!worldValid) UpdateWorld(); return worldRot; }
        set { localRot = parentRef == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentRef.rotation) * value); MarkChanged(); }
    }

    public Vector3 eulerAngles { get => GameMath.ToEuler(rotation); set => rotation = GameMath.Euler(value); }

    /// <summary>The scale in the world, ignoring any skew a rotated parent with uneven scale would give.</summary>
    public Vector3 lossyScale { get { if (!worldValid) UpdateWorld(); return worldScl; } }

    // The same sums as working each value out from the parent's on every read, so the results are the same to the bit.
    void UpdateWorld()
    {
        if (parentRef == null) { worldPos = localPos; worldRot = localRot; worldScl = localScl; }
        else
        {
            worldPos = parentRef.TransformPoint(localPos);
            worldRot = Quaternion.Normalize(parentRef.rotation * localRot);
            worldScl = parentRef.lossyScale * localScl;
        }
        worldValid = true;
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = GameMath.LookRotation(value, Vector3.UnitY); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = GameMath.FromToRotation(Vector3.UnitY, value); }
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = GameMath.FromToRotation(Vector3.UnitX, value); }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public Vector3 TransformPoint(Vector3 p) => position + Vector3.Transform(p * lossyScale, rotation);
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var s = lossyScale;
        var v = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
        return new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.Transform(v * lossyScale, rotation);

    /// <summary>The world matrix (scale, then rotation, then translation), row-vector convention.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (matrixValid && worldValid) return worldMatrix;
            worldMatrix = Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            matrixValid = true;
            return worldMatrix;
        }
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = GameMath.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRot * GameMath.AngleAxis(degrees, axis);
        else rotation = GameMath.AngleAxis(degrees, axis) * rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving and rotating the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = GameMath.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = GameMath.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    internal void MarkChanged()
    {
        hasChanged = true;
        version++;
        worldValid = matrixValid = false;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkChanged();
    }

    // A parent set or taken away without the change being reported (while objects are copied).
    void ForgetWorld()
    {
        worldValid = matrixValid = false;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].ForgetWorld();
    }

    /// <summary>Copies the local pose of another transform (used when an object is copied).</summary>
    internal void CopyLocal(Transform from)
    {
        localPos = from.localPos; localRot = from.localRot; localScl = from.localScl;
        MarkChanged();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.parentRef = this;
        ChildList.Add(child);
        child.ForgetWorld();
    }

    internal void DetachFromParentRaw()
    {
        parentRef?.ChildList.Remove(this);
        parentRef = null;
        ForgetWorld();
    }
}
