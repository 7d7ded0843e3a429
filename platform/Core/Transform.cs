using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public sealed class Transform
{
    // Removing from the front of a long list is cheap with gaps: a shape whose tiles all leave it in one frame.
    // Most objects are leaves (a tile's drawn cube, a coin's face): they share one empty list until a child comes.
    static readonly GapList<Transform> NoChildren = new();
    GapList<Transform> _children = NoChildren;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    // Changes are counted, not pushed down: a moved parent leaves its children alone (physics moves shapes of a thousand
    // tiles every step), and a world value below is worked out again when it is read under a newer count.
    // Version = the sum of _ownVersion up the chain; a change of parent sets it so that Version runs on by one.
    uint _ownVersion = 1;
    Matrix4x4 _world;
    uint _worldVersion;
    // World rotation and the inverse world matrix, kept until the placement changes: a child placed in world terms
    // (physics writes thousands a frame) reads both of its parent.
    Quaternion _worldRotation;
    uint _rotationVersion;
    Vector3 _lossyScale;
    uint _scaleVersion;
    WorldInverse? _inverse;

    internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;

    /// <summary>Counts every change of this transform's world placement (its own or an ancestor's).</summary>
    public uint Version
    {
        get
        {
            uint v = 0;
            for (var t = this; t != null; t = t.Parent) v += t._ownVersion;
            return v;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Version less an ancestor's (given): the changes of this transform and of those up to that ancestor. Only
    /// as far as the ancestor is walked (physics asks it of every tile of a moving shape each step).</summary>
    internal uint VersionBelow(Transform ancestor, uint ancestorVersion)
    {
        uint v = 0;
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == ancestor) return v;
            v += t._ownVersion;
        }
        return v - ancestorVersion;
    }

    public Matrix4x4 LocalToWorld => WorldAt(Version);

    /// <summary>The world matrix at this transform's Version (the parent's is that less this one's own count).</summary>
    ref readonly Matrix4x4 WorldAt(uint version)
    {
        if (_worldVersion != version)
        {
            // Scale * Rotation * Translation, written out: the same numbers without two full matrix products.
            var local = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
            local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
            local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
            local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
            _world = Parent == null ? local : local * Parent.WorldAt(version - _ownVersion);
            _worldVersion = version;
        }
        return ref _world;
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = LocalPositionFor(value);
    }

    public Quaternion Rotation
    {
        get => RotationAt(Version);
        set => LocalRotation = LocalRotationFor(value);
    }

    Quaternion RotationAt(uint version)
    {
        if (Parent == null) return _localRotation;
        if (_rotationVersion != version)
        {
            _worldRotation = Quaternion.Normalize(Parent.RotationAt(version - _ownVersion) * _localRotation);
            _rotationVersion = version;
        }
        return _worldRotation;
    }

    Vector3 LocalPositionFor(Vector3 world) => Parent == null ? world : Vector3.Transform(world, Parent.WorldToLocal);

    Quaternion LocalRotationFor(Quaternion world) => Parent == null ? world : Quaternion.Inverse(Parent.Rotation) * world;

    Matrix4x4 WorldToLocal
    {
        get
        {
            var inverse = _inverse ??= new WorldInverse();
            uint version = Version;
            if (inverse.Version != version)
            {
                inverse.Matrix = InverseOf(WorldAt(version));
                inverse.Version = version;
            }
            return inverse.Matrix;
        }
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    static bool IsUniform(Vector3 s) => s.X == s.Y && s.Y == s.Z;

    public Vector3 LossyScale => ScaleAt(Version);

    Vector3 ScaleAt(uint version)
    {
        if (Parent == null) return _localScale;
        if (_scaleVersion != version)
        {
            _lossyScale = Parent.ScaleAt(version - _ownVersion) * _localScale;
            _scaleVersion = version;
        }
        return _lossyScale;
    }

    /// <summary>World rotation about z in degrees (the only turn the field uses).</summary>
    public float RotationZ
    {
        get => Angles.ZDegrees(Rotation);
        set => Rotation = Angles.AboutZ(value);
    }

    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorld));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorld));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Both at once: one change of placement (and of Version) instead of two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = LocalPositionFor(position);
        _localRotation = Quaternion.Normalize(LocalRotationFor(rotation));
        Invalidate();
    }

    public void Rotate(float degreesAboutZ) => LocalRotation = _localRotation * Angles.AboutZ(degreesAboutZ);

    /// <summary>Moves under a new parent (null: the scene root); keepWorld keeps the world placement.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        Matrix4x4 world = LocalToWorld;
        // Under parents scaled alike along every axis the world placement is a rotation, a scale and a position: taken
        // apart without decomposing a matrix (thousands of tiles change parent in the frame a level is won).
        bool rigid = Parent == null || IsUniform(Parent.LossyScale);
        Quaternion worldRotation = rigid ? Rotation : Quaternion.Identity;
        Vector3 worldScale = rigid ? LossyScale : Vector3.One;
        bool wasActive = Owner.ActiveInHierarchy;
        uint version = Version;
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            // Sized for one: a tile's root has exactly one child, and a list that grows goes straight on to sixteen.
            if (parent._children == NoChildren) parent._children = new GapList<Transform>(1);
            parent._children.Add(this);
        }
        Owner.RefreshActiveInHierarchy();
        if (keepWorld && rigid && parent != null && IsUniform(parent.LossyScale) && parent.LossyScale.X != 0f)
        {
            _localPosition = Vector3.Transform(world.Translation, parent.WorldToLocal);
            _localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent.Rotation) * worldRotation);
            _localScale = worldScale / parent.LossyScale.X;
        }
        else if (keepWorld)
        {
            var local = parent == null ? world : world * parent.WorldToLocal;
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                _localScale = scale;
                _localRotation = Quaternion.Normalize(rotation);
                _localPosition = translation;
            }
            else _localPosition = local.Translation;
        }
        _ownVersion = version + 1 - (parent?.Version ?? 0);
        Owner.OnParentChanged(wasActive);
    }

    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.Owner.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Leaves the parent with the same Version: world values already worked out stay as they were (a destroyed
    /// tile keeps the place it was last seen at).</summary>
    internal void DetachForDestroy()
    {
        uint version = Version;
        Parent?._children.Remove(this);
        Parent = null;
        _ownVersion = version;
        Owner.RefreshActiveInHierarchy();
        ForgetWorldRotations();
    }

    // Without a parent the world rotation (and scale) is the local one, here and (through this one) below.
    void ForgetWorldRotations()
    {
        _rotationVersion = 0;
        _scaleVersion = 0;
        foreach (var child in _children) child.ForgetWorldRotations();
    }

    void Invalidate() => _ownVersion++;

    sealed class WorldInverse
    {
        public Matrix4x4 Matrix;
        public uint Version;
    }

    static Matrix4x4 InverseOf(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}

public static class Angles
{
    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static float ZDegrees(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
}

/// <summary>A transform's children, read-only; foreach over it allocates nothing (it is walked every frame).</summary>
public readonly struct ChildList(GapList<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;
    public Transform this[int index] => list[index];
    public GapList<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
