using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Scene space is left-handed:
/// x right, y up, z forward; a positive rotation about y turns +z toward +x (clockwise seen from above).
/// World values are cached and recomputed only after a change up the hierarchy.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => _children.Count;

    /// <summary>
    /// The layout groups, fitters, columns and scroll views on this transform's descendants: the layout pass leaves
    /// out branches that hold none, such as thousands of billboards.
    /// </summary>
    internal int layoutDriversBelow { get; private set; }

    /// <summary>Incremented on every change to this transform or an ancestor; lets readers cache derived values.</summary>
    public int version { get; private set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Both at once: one change for this transform and its descendants instead of two.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _world = parent is null ? local : local * parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set => localPosition = parent is null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, parent.rotation);
        set => localRotation = parent is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>Scale of the whole chain, ignoring rotation skew.</summary>
    public Vector3 lossyScale => parent is null ? _localScale : _localScale * parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        foreach (var child in _children)
        {
            if (child.sceneObject.name != head || child.sceneObject.isDestroyed) continue;
            if (slash < 0) return child;
            var found = child.Find(name[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own ancestor.");

        var wasActive = sceneObject.activeInHierarchy;
        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;

        var carried = LayoutDriversCarried();
        CountLayoutDriversAbove(-carried);
        if (parent is null) sceneObject.scene?.RemoveRoot(sceneObject);
        else parent._children.Remove(this);

        parent = newParent;
        CountLayoutDriversAbove(carried);
        if (newParent is null)
        {
            (sceneObject.scene ?? SceneManager.sceneForNewObjects).AddRoot(sceneObject);
        }
        else
        {
            newParent._children.Add(this);
            sceneObject.MoveToScene(newParent.sceneObject.scene);
        }

        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        MarkDirty();
        sceneObject.OnHierarchyActiveChanged(wasActive);
    }

    public int GetSiblingIndex()
    {
        var siblings = Siblings();
        return siblings?.IndexOf(this) ?? sceneObject.scene?.RootIndex(sceneObject) ?? 0;
    }

    /// <summary>Sibling order is draw order for interface elements.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        if (siblings is null)
        {
            sceneObject.scene?.SetRootIndex(sceneObject, index);
            return;
        }
        // The order changes what draws over what, never where anything is: nothing to recompute.
        siblings.Remove(this);
        siblings.Insert(System.Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>
    /// Puts the listed children of this transform first, in the list's order, and the other children after them in
    /// theirs: what making each the first sibling from the last listed to the first does, in one pass. Entries that
    /// are not children of this transform are ignored.
    /// </summary>
    public void MoveToFront(IReadOnlyList<Transform> listed) => Reorder(listed, front: true);

    /// <summary>Puts the listed children last, in the list's order: making each the last sibling in turn, in one pass.</summary>
    public void MoveToBack(IReadOnlyList<Transform> listed) => Reorder(listed, front: false);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public void Rotate(Vector3 eulerDegrees) =>
        localRotation = Quaternion.Concatenate(EulerAngles.ToQuaternion(eulerDegrees), _localRotation);

    /// <summary>Turns forward (+z) toward the target, keeping the given up direction.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(Vector3.Normalize(direction), worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close as possible to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal IReadOnlyList<Transform> Children => _children;

    internal void DetachFromParentForDestroy()
    {
        CountLayoutDriversAbove(-LayoutDriversCarried());
        if (parent is null) sceneObject.scene?.RemoveRoot(sceneObject);
        else parent._children.Remove(this);
        parent = null;
    }

    /// <summary>Adds <paramref name="count"/> layout drivers to every ancestor's count.</summary>
    internal void CountLayoutDriversAbove(int count)
    {
        if (count == 0) return;
        for (var p = parent; p is not null; p = p.parent) p.layoutDriversBelow += count;
    }

    private int LayoutDriversCarried()
    {
        var count = layoutDriversBelow;
        foreach (var component in sceneObject.components)
            if (Layout.Drives(component)) count++;
        return count;
    }

    private List<Transform>? Siblings() => parent?._children;

    // Marks the children of one reorder: the pass's stamp while listed, its negation once placed.
    private static int _reorderStamp;
    private static readonly List<Transform> Reordered = [];
    private int _reorderMark;

    private void Reorder(IReadOnlyList<Transform> listed, bool front)
    {
        var stamp = ++_reorderStamp;
        for (var i = 0; i < listed.Count; i++)
            if (listed[i].parent == this) listed[i]._reorderMark = stamp;
        Reordered.Clear();
        if (!front) AddUnlisted(stamp);
        for (var i = 0; i < listed.Count; i++)
        {
            var child = listed[i];
            if (child.parent != this || child._reorderMark != stamp) continue;
            child._reorderMark = -stamp;
            Reordered.Add(child);
        }
        if (front) AddUnlisted(stamp);
        _children.Clear();
        _children.AddRange(Reordered);
        Reordered.Clear();
    }

    private void AddUnlisted(int stamp)
    {
        foreach (var child in _children)
            if (child._reorderMark != stamp && child._reorderMark != -stamp) Reordered.Add(child);
    }

    private void MarkDirty()
    {
        version++;
        _worldDirty = true;
        foreach (var child in _children) child.MarkDirty();
    }
}

/// <summary>Euler angles in degrees, applied about z, then x, then y.</summary>
public static class EulerAngles
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        // Inverse of yaw (y) · pitch (x) · roll (z).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (System.Math.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
