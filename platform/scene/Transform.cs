using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Popbot.Platform.Scene;

/// <summary>
/// Position, rotation and scale relative to the parent, with ordered children. World placement is
/// computed on demand and cached until this transform or an ancestor changes. Euler angles are in
/// degrees and applied Z, then X, then Y. The frame is left-handed: X right, Y up, Z forward.
/// </summary>
public sealed partial class Transform : Component
{
    private readonly List<Transform> _children = new();

    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World cache; when a transform is dirty all its descendants are dirty too, so the clean ones
    // are the top of each tree. A fighter moves every frame and its subtree is dirtied every frame,
    // while only a few chains in it (balloons' eyes, sensors) are read again: counting the clean
    // children lets the dirtying visit the clean part alone instead of every child of it.
    private bool _dirty = true;
    private int _cleanChildren;

    // The world matrix, whose last column is always (0, 0, 0, 1) for a placement made of scale,
    // rotation and translation, so that column holds the world rotation (x, y, z, w) instead: the
    // scale cache below then costs a transform no bytes, and a level builds thousands of them.
    private Matrix4x4 _world = Matrix4x4.Identity;

    // World scale, which the physics reads for every collider every step, cached apart from the
    // pose: scale changes are rare, so only they invalidate it (down the subtree, like the pose).
    private bool _scaleDirty = true;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Bumped on every change of this transform's own local placement or parent.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Moves on whenever the world pose may have changed: this transform's or an ancestor's change,
    /// or a new parent. A reader that saw one value and read the pose since knows the pose is still
    /// the same while the value is; cheaper than walking the chain of <see cref="Version"/>s.
    /// </summary>
    internal int WorldVersion { get; private set; }

    // Set by a system that keeps results derived from this transform (the UI's laid-out graphics).
    internal TransformChangeCounter? ChangeCounter;

    /// <summary>The parent, or null at the root; setting it is <see cref="SetParent"/> keeping the world placement.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform at the root); walks up the chain.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>Direct children only.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The direct child at <paramref name="index"/> in sibling order; throws when it is out of range.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct children in sibling order (the live list: copy it before changing the hierarchy while walking it).</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Makes room for <paramref name="capacity"/> children, so that parenting up to that many
    /// allocates nothing (a container that play fills, made ready when it is made).
    /// </summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    /// <summary>
    /// Position in the parent's frame. Setting it dirties the cached world placement of this subtree
    /// (only if the bits change); a non-finite value is refused with a log line.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value))
            {
                ReportNaN(nameof(LocalPosition));
                return;
            }
            bool moved = !Same(_localPosition, value);
            _localPosition = value;
            Changed(moved);
        }
    }

    /// <summary>Rotation in the parent's frame, normalised on write; a non-finite value is refused with a log line.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value))
            {
                ReportNaN(nameof(LocalRotation));
                return;
            }
            var q = Normalize(value);
            bool moved = !Same(_localRotation, q);
            _localRotation = q;
            Changed(moved);
        }
    }

    /// <summary>Scale in the parent's frame; a change also invalidates the subtree's <see cref="LossyScale"/>. Non-finite values are refused.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value))
            {
                ReportNaN(nameof(LocalScale));
                return;
            }
            bool moved = !Same(_localScale, value);
            _localScale = value;
            if (moved)
                MarkScaleDirty();
            Changed(moved);
        }
    }

    /// <summary>
    /// World position. Reading recomputes the cached world matrix up the dirty part of the chain (free
    /// when clean); writing converts through the parent's inverse and sets <see cref="LocalPosition"/>.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (!IsFinite(value))
            {
                ReportNaN(nameof(Position));
                return;
            }
            LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation, cached with the world matrix; writing sets <see cref="LocalRotation"/> through the parent's rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return WorldRotation;
        }
        set
        {
            if (!IsFinite(value))
            {
                ReportNaN(nameof(Rotation));
                return;
            }
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees (Z, then X, then Y), read back in [0, 360); a conversion on every access.</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary><see cref="LocalRotation"/> as Euler degrees (Z, then X, then Y), read back in [0, 360); a conversion on every access.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_scaleDirty)
                RefreshScale();
            return _lossyScale;
        }
    }

    /// <summary>The world matrix (row vectors: scale, then rotation, then translation, then the parent's); cached while clean.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return WorldMatrix;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>, inverted on every read (identity when singular); cache it when used per vertex.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            // Roots at the origin (the camera rig, the level's containers) are inverted whenever a
            // child is placed by world position: their inverse is always the same one.
            if (IsIdentityBits(m))
                return IdentityInverse;
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The world direction of local +Z; setting it turns the transform to look along it, +Y as close to world up as it can be.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>A point from this transform's frame into the world, scale included.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>A world point into this transform's frame; inverts the world matrix on each call.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>Rotates a world direction into this transform's frame; scale does not apply.</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>Sets the world position, then the world rotation (two changes, each refused alone if not finite).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets both local values as one change (one version bump); refuses both if either is not finite.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position) || !IsFinite(rotation))
        {
            ReportNaN(nameof(SetLocalPositionAndRotation));
            return;
        }
        var q = Normalize(rotation);
        bool moved = !Same(_localPosition, position) || !Same(_localRotation, q);
        _localPosition = position;
        _localRotation = q;
        Changed(moved);
    }

    /// <summary>Moves by <paramref name="delta"/>, along the transform's own axes (unscaled) or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.World ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees (Z, then X, then Y) about the transform's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (space == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/> (own or world axes); a zero axis turns nothing.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(EulerMath.AngleAxis(degrees, axis), space);

    private void Rotate(Quaternion q, Space space)
    {
        if (space == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    /// <summary>Turns +Z toward <paramref name="worldPoint"/> with world +Y as up; nothing happens when the point is this position.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns +Z toward <paramref name="worldPoint"/> with +Y as close to <paramref name="worldUp"/> as it can be; nothing happens when the point is this position.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
            Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null)
        {
            if (!ReferenceEquals(parent.World, World))
                throw new InvalidOperationException("cannot parent across worlds");
            for (var p = parent; p is not null; p = p._parent)
            {
                if (ReferenceEquals(p, this))
                {
                    World.Log.Error($"cannot parent {Name} under its own descendant {parent.Name}", Name);
                    return;
                }
            }
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        // Dirty before it leaves: the old parent counts it among its clean children until then.
        MarkDirty();
        MarkScaleDirty();
        _parent?.CountStructureChange();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        parent?.CountStructureChange();
        CountStructureChange();

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        Changed(true);
        World.OnParentChanged(GameObject);
    }

    /// <summary>Position among the parent's children (or the world's roots); a linear search.</summary>
    public int GetSiblingIndex() => _parent is null ? World.RootIndexOf(this) : _parent._children.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); the UI draws and hit-tests in sibling order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            World.SetRootIndex(this, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.CountStructureChange();
    }

    /// <summary>Moves to the front of the sibling order (drawn first, under the others in the UI).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves to the end of the sibling order (drawn last, over the others in the UI).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    /// <summary>Whether <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null && !_dirty)
            _parent._cleanChildren--;
        // Without a parent the world scale is the local one again; the pose keeps its cache as ever.
        MarkScaleDirty();
        _parent?.CountStructureChange();
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal override void OnActiveChanged(bool active) => CountStructureChange();

    internal void CountStructureChange()
    {
        if (ChangeCounter is { } counter)
            counter.Structure++;
    }

    // A write of the value already there still counts as a change (the physics and the UI see it),
    // but the cached world placement stays good: writers that set their pose every frame whether it
    // moved or not (a fighter following its body, a camera at rest) leave their subtrees clean.
    private void Changed(bool moved)
    {
        Version++;
        ChangeCounter?.CountMove(this);
        if (moved)
            MarkDirty();
    }

    // Bit for bit: a negative zero where a positive one was is a change, as far as the cache knows.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        WorldVersion++;
        if (_parent is not null)
            _parent._cleanChildren--;
        // Each clean child lowers the count as it turns dirty; dirty ones have nothing to mark below them.
        var children = _children;
        for (int i = 0; _cleanChildren > 0 && i < children.Count; i++)
        {
            var c = children[i];
            if (!c._dirty)
                c.MarkDirty();
        }
    }

    private void MarkScaleDirty()
    {
        if (_scaleDirty)
            return;
        _scaleDirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkScaleDirty();
    }

    private void RefreshScale()
    {
        // A clean scale's parent has a clean scale too, as with the pose.
        _lossyScale = _parent is null ? _localScale : _parent.LossyScale * _localScale;
        _scaleDirty = false;
    }

    private void Refresh()
    {
        if (_dirty)
            Recompute();
    }

    private void Recompute()
    {
        var local = LocalMatrix(_localPosition, _localRotation, _localScale);
        var parent = _parent;
        Quaternion rotation;
        if (parent is null)
        {
            rotation = _localRotation;
        }
        else
        {
            if (parent._dirty)
                parent.Recompute();
            local *= parent.WorldMatrix;
            rotation = Normalize(parent.WorldRotation * _localRotation);
            parent._cleanChildren++;
        }
        _world.X = WithW(local.X, rotation.X);
        _world.Y = WithW(local.Y, rotation.Y);
        _world.Z = WithW(local.Z, rotation.Z);
        _world.W = WithW(local.W, rotation.W);
        _dirty = false;
    }

    // The cached world matrix with its true last column; valid while clean. Rows are patched as
    // vectors: writing single floats and then reading the rows as vectors stalls the processor.
    private Matrix4x4 WorldMatrix
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            Matrix4x4 m = default;
            m.X = WithW(_world.X, 0f);
            m.Y = WithW(_world.Y, 0f);
            m.Z = WithW(_world.Z, 0f);
            m.W = WithW(_world.W, 1f);
            return m;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 WithW(Vector4 row, float w) => row.AsVector128().WithElement(3, w).AsVector4();

    // The cached world rotation; valid while clean.
    private Quaternion WorldRotation => new(_world.M14, _world.M24, _world.M34, _world.M44);

    /// <summary>
    /// Scale, then rotation, then translation, bit for bit what multiplying the three matrices gives
    /// (their zeros add nothing but turn a negative zero positive, hence the <c>+ 0f</c>), without
    /// the two full matrix products.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.X = m.X * scale.X + Vector4.Zero;
        m.Y = m.Y * scale.Y + Vector4.Zero;
        m.Z = m.Z * scale.Z + Vector4.Zero;
        m.W = new Vector4(position, 1f) + Vector4.Zero;
        return m;
    }

    // What inverting the identity gives, bit for bit (zeros may come out negative). Made when the
    // first transform is, not at the first world placement that needs it: a value kept in a static
    // is boxed on the heap when it is first set, and a game frame allocates nothing.
    private static readonly Matrix4x4 IdentityInverse;

    static Transform()
    {
        IdentityInverse = Matrix4x4.Invert(Matrix4x4.Identity, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    private static bool IsIdentityBits(in Matrix4x4 m) =>
        SameBits(m.X, Vector4.UnitX) && SameBits(m.Y, Vector4.UnitY) && SameBits(m.Z, Vector4.UnitZ) && SameBits(m.W, Vector4.UnitW);

    private static bool SameBits(Vector4 a, Vector4 b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();

    private void ReportNaN(string what) => World.Log.Error($"non-finite value for {what} ignored", Name);

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Quaternion Normalize(Quaternion q)
    {
        float len = q.Length();
        return len > 1e-12f ? Quaternion.Multiply(q, 1f / len) : Quaternion.Identity;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
