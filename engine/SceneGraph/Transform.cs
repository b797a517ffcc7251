/*
 * Holds the parent links of the scene tree and turns local position, rotation and scale into world
 * values. Setters store local values and mark the subtree dirty; the world matrix is rebuilt on
 * the next read, pulling in the parent's matrix first. World setters convert through the parent
 * and end in the local ones. Changes of parent go through SetParent, which updates both ends of
 * the link, then tells the scene object and the interface.
 */
namespace Defuse.Engine.SceneGraph;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived
/// on demand and cached until this transform or one of its parents changes.
/// Forward is -z, right is +x and up is +y, as in System.Numerics.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While true, _localToWorld is stale. A dirty transform has no clean descendants, because
    /// cleaning a child reads, and so cleans, its parents first.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// The view reads the live list, so adding, removing or reordering children inside a foreach
    /// over it makes the enumerator throw.
    /// </summary>
    public ListView<Transform> Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing here stops rounding error from building up over repeated products such as
        // those in Rotate.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); InterfaceMoved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); InterfaceMoved(); }
    }

    /// <summary>An interface element sits on this transform: its scale, rotation and order place the element.</summary>
    internal bool PlacesInterface { get; set; }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="MathUtil.FromEuler(Vector3)"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // Vectors multiply from the left, so scale applies first, then rotation,
                // translation and finally the parent. A local position of (1, 0, 0) under an
                // unrotated parent at (10, 0, 0) with scale 2 lands at x = 1 * 2 + 10 = 12.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale in the chain leaves the matrix without an inverse; identity then stands in, and
    /// world points pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, the reverse of the matrix order above.
        // This walks the parents on each read and takes no account of scale.
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The scale of the whole chain, ignoring any shear that rotated parents may add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, MathUtil.WorldUp);
    }

    public Vector3 Up => Vector3.Transform(MathUtil.WorldUp, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents this transform. With <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before any link changes, so a throw leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'.");

        // World values are derived through Parent, so they must be read before the links change.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorldPose)
        {
            // Writes the fields directly, leaving one MarkDirty and one interface notice for the
            // whole move below.
            _localPosition = parent is null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocal);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent scale of 2 stores
            // 3. A zero parent axis stores 0 instead of dividing by zero.
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        // Needed even when local values are unchanged, since the parent matrix differs and reading
        // Position above left the cache clean. It precedes ParentChanged so that activation work
        // started there reads fresh world values.
        MarkDirty();
        SceneObject.ParentChanged();
        SceneObject.Runtime.Interface.Invalidate();
    }

    /// <summary>
    /// A root takes its index from its scene's root list, or -1 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetAsLastSibling()
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        // Sibling order does not enter the matrices, so nothing is marked dirty.
        InterfaceMoved();
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
        InterfaceMoved();
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, MathUtil.WorldUp);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays.
        if (direction.LengthSquared() > 1e-12f)
            Rotation = MathUtil.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Translate(Vector3 offset, bool inWorldSpace = false) =>
        Position += inWorldSpace ? offset : Vector3.Transform(offset, Rotation);

    /// <summary>Rotates by Euler angles in degrees, about the local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        // Multiplying delta on the left applies it last, about the world axes; on the right it
        // applies first, about the object's own.
        var delta = MathUtil.FromEuler(eulerDegrees);
        if (inWorldSpace)
            Rotation = delta * Rotation;
        else
            LocalRotation = _localRotation * delta;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // The axis must not be zero, as it is normalized. The object both orbits and turns: 90
        // degrees about +y around the origin takes (2, 0, 0) to (0, 0, -2).
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Uses rotation alone, so unlike TransformPoint it ignores position and scale and keeps the
    /// vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.SceneObject.Name == childName)
                return child;
        return null;
    }

    /// <summary>Finds a descendant by name at any depth, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deeper match under an
        // earlier child wins over a later direct child.
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
                return child;
            var found = child.FindDeep(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    private void InterfaceMoved()
    {
        if (PlacesInterface)
            SceneObject.Runtime.Interface.Invalidate();
    }

    private void MarkDirty()
    {
        // Stopping here is sound because everything below is already dirty; repeated moves between
        // reads cost one check.
        if (_dirty)
            return;
        _dirty = true;
        foreach (var child in _children)
            child.MarkDirty();
    }

    /// <summary>
    /// Raises no ParentChanged, so unlike SetParent(null) it neither lists the object among its
    /// scene's roots nor recomputes its active state.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }
}
