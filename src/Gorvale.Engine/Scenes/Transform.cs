/*
 * Stores position, rotation and scale relative to the parent and derives world values from the
 * chain above. Local setters mark the whole subtree dirty, and WorldMatrix is rebuilt only when
 * next read. World setters convert to local values first, so the local fields stay the single
 * source. SetParent updates the links on both sides, then lets GameObject and World settle scene
 * membership and active hooks.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Scenes;

/// <summary>
/// Position, z rotation and scale of an object, relative to its parent.
/// World units are metres, y points up, rotations are degrees counter-clockwise.
/// </summary>
public sealed class Transform
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix _world = Matrix.Identity;
    /// <summary>
    /// While true, _world is stale and must be read through WorldMatrix.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }

    /// <summary>Increases whenever this transform or one of its parents moves; physics uses it to spot code-driven moves.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector2 Position
    {
        // The matrix's fourth row holds the translation.
        get { var m = WorldMatrix; return new Vector2(m.M41, m.M42); }
        // With a parent at (10, 0) turned 90 degrees and unit scale, world (10, 2) is stored as
        // local (2, 0).
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees (sum of the chain; exact while no parent has non-uniform scale and rotation together).</summary>
    public float Rotation
    {
        // Angles are summed without wrapping: 350 under a parent at 20 reads 370.
        get => _parent == null ? _localRotation : _parent.Rotation + _localRotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>Product of the scales up the chain.</summary>
    public Vector2 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Local to world.</summary>
    public Matrix WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Vectors are rows here, so the leftmost matrix applies first: scale, rotate,
                // translate, then the parent. Another order would make an object's own scale or
                // rotation shift its position.
                var local = Matrix.CreateScale(_localScale.X, _localScale.Y, 1f)
                    * Matrix.CreateRotationZ(MathHelper.ToRadians(_localRotation))
                    * Matrix.CreateTranslation(_localPosition.X, _localPosition.Y, 0f);
                _world = _parent == null ? local : local * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Built from the angle alone, so it has unit length whatever the scale; at 90 degrees it is
    /// (0, 1).
    /// </summary>
    public Vector2 Right
    {
        get { float r = MathHelper.ToRadians(Rotation); return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    public Vector2 Up
    {
        get { float r = MathHelper.ToRadians(Rotation); return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>
    /// Inverts the matrix on each call. Scales up the chain must be nonzero on both axes, as a zero
    /// scale has no inverse.
    /// </summary>
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, Matrix.Invert(WorldMatrix));

    /// <summary>
    /// Ignores translation but keeps scale, so the result's length can change.
    /// </summary>
    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, WorldMatrix);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the object keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walking up from the new parent also catches parenting to itself; a cycle would make the
        // recursive chain reads endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("Cannot parent " + GameObject.Name + " under its own child.");
        // World values and active state must be read before the link changes, since they are
        // derived from the old parent.
        Vector2 pos = Position;
        float rot = Rotation;
        Vector2 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        // Drops cached active answers, so OnParentChanged compares against the new chain.
        GameObject.World.HierarchyChanged();
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // Writes the fields directly, so the subtree is marked once below instead of once per
            // setter.
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : rot - parent.Rotation;
            var ps = parent?.LossyScale ?? Vector2.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5; a zero parent axis stores
            // 0 to avoid dividing by zero.
            _localScale = new Vector2(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y);
        }
        // Needed even when local values are kept, because the parent's part of the matrix has
        // changed.
        MarkDirty();
        // Comes last because it can run Awake, OnEnable or OnDisable, which should see the
        // finished placement.
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Drops a destroyed object from its parent's children, without lifecycle work.</summary>
    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        GameObject.World.HierarchyChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            // For "Panel/Button" the first pass takes "Panel" and moves start to 6; the second
            // finds no slash and returns the "Button" child.
            int slash = path.IndexOf('/', start);
            var name = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            // Takes the first child whose name matches exactly, active or not, and does not go
            // back to try a later namesake.
            for (int i = 0; i < current._children.Count; i++)
                if (name.SequenceEqual(current._children[i].GameObject.Name)) { next = current._children[i]; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// A root's index comes from its scene's root list, or is 0 without a scene.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        // Roots are left where they are, since their order belongs to the scene.
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Full path from the root, for messages.</summary>
    public string Path => _parent == null ? GameObject.Name : _parent.Path + "/" + GameObject.Name;

    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        // Continues through children that are already dirty, because their Version must still rise
        // with each move.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
