/*
 * Keeps a node's local pose and its place in the hierarchy, and derives world values from them on
 * demand. Local setters store a value and mark the subtree dirty; the next read of LocalToWorld
 * climbs through the parents, recomputes what is dirty and caches it. World setters convert their
 * value into the parent's space and then go through the local setters. SetParent moves a node
 * between child lists and the scene's root list, so that a node without a parent is listed as a
 * root.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, and the ordered children.
/// World values are derived and cached; a change marks the subtree dirty (a dirty node's descendants are always
/// dirty too, so marking is O(1) amortised). Matrices follow System.Numerics: row vectors, world = local * parent.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Valid only while dirty is false; read it through LocalToWorld.
    /// </summary>
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool dirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// Wraps the live list, so adding, removing or reordering children inside a foreach over it
    /// makes the enumerator throw.
    /// </summary>
    public TransformChildren Children => new(children);

    public int ChildCount => children.Count;

    /// <summary>
    /// Bumped when this transform's world matrix may have changed. A consumer that caches by version must read
    /// <see cref="LocalToWorld"/> when it records the version, because a dirty subtree is not bumped again.
    /// </summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // CreateFromQuaternion expects unit length; without this, accumulated rounding would
            // leak scale into the matrix.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale 2 and position (5,0,0) take the
    /// point (1,0,0) to (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                // Reading the parent's property cleans the ancestors first, so a clean node never
                // sits below a dirty one. The early return in MarkDirty depends on that.
                world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                dirty = false;
            }
            return world;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale on an axis, yields identity,
    /// so points then pass through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, so the order is the reverse of the
        // matrix product. Computed up the chain on each read, without the cache.
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale, exact for unrotated hierarchies and approximate under rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = VectorMath.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Uses the rotation alone: position and scale have no effect, and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() > 1e-12f)
            Rotation = VectorMath.LookRotation(dir, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Re-parents. With <paramref name="keepWorld"/> the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent)
            return;
        // The walk starts at the new parent itself, so parenting a node to itself throws too. Both
        // checks come before any change, so a throw leaves the hierarchy intact.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
        }
        if (parent != null && parent.GameObject.Scene != GameObject.Scene)
            throw new InvalidOperationException("objects of different scenes cannot be parented");
        // Read before Parent changes, because these values are derived from the old parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        if (Parent == null)
            GameObject.Scene.RemoveRoot(GameObject);
        Parent = parent;
        if (parent == null)
            GameObject.Scene.AddRoot(GameObject);
        else
            parent.children.Add(this);
        MarkDirty();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Written straight to the field: the node is still dirty, as nothing since MarkDirty
            // has read its own matrix. World scale 6 under a parent scale of 2 gives 3; a zero
            // parent axis takes the world scale undivided.
            localScale = new Vector3(Safe(scale.X, parentScale.X), Safe(scale.Y, parentScale.Y), Safe(scale.Z, parentScale.Z));
        }
        GameObject.UpdateActiveInHierarchy();

        static float Safe(float a, float b) => b == 0 ? a : a / b;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        // Removing first makes Count the last valid slot: of three siblings two remain, so
        // int.MaxValue clamps to 2 and appends.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a path of names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        // Each name is matched among direct children only, and the first match wins without
        // backtracking into a later sibling of the same name.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == other)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Changes only the list; the child's Parent stays set.
    /// </summary>
    internal void RemoveChildOnDestroy(Transform child) => children.Remove(child);

    private void MarkDirty()
    {
        // Counted before the early return: two moves with no read between add 2 here but only 1 to
        // a descendant that was clean.
        Version++;
        if (dirty)
            return; // descendants are already dirty
        dirty = true;
        foreach (var c in children)
            c.MarkDirty();
    }
}
