using System.Numerics;

namespace Wakeline.Platform;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with world forms.
/// World values are cached and recomputed on the first read after this transform or an ancestor
/// changed, so that the many objects nobody moves cost nothing each frame.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Set when this transform or an ancestor changed since the last read; a dirty transform's
    // descendants are all dirty too, so marking stops at the first one already marked.
    private bool _dirty = true;
    private byte _valid;
    private int _chainVersion;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private Matrix4x4 _localToWorld;
    private const byte ValidPosition = 1, ValidRotation = 2, ValidScale = 4, ValidMatrix = 8;

    public SceneObject SceneObject { get; }
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Grows whenever this transform or one of its ancestors is set or re-parented, so
    /// that the physics can pass over the many objects nobody moves in constant time.</summary>
    internal int ChainVersion
    {
        get
        {
            Refresh();
            return _chainVersion;
        }
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        _parent?.Refresh();
        _valid = 0;
        _chainVersion = unchecked(_chainVersion + 1);
        _dirty = false;
    }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>Re-parents, keeping the world pose when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkDirty();
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        SceneObject.OnParentChanged();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Vector3 Position
    {
        get
        {
            Refresh();
            if ((_valid & ValidPosition) == 0)
            {
                _worldPosition = _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
                _valid |= ValidPosition;
            }
            return _worldPosition;
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if ((_valid & ValidRotation) == 0)
            {
                _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
                _valid |= ValidRotation;
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            if ((_valid & ValidScale) == 0)
            {
                _lossyScale = _parent == null ? _localScale : _parent.LossyScale * _localScale;
                _valid |= ValidScale;
            }
            return _lossyScale;
        }
    }

    /// <summary>World Euler angles in degrees (each 0..360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(LocalRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * LocalScale, LocalRotation) + LocalPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - LocalPosition, Quaternion.Inverse(LocalRotation));
        return new Vector3(SafeDiv(p.X, LocalScale.X), SafeDiv(p.Y, LocalScale.Y), SafeDiv(p.Z, LocalScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * Mathx.Euler(eulerDegrees));

    public void Translate(Vector3 localDelta) => Position += TransformDirection(localDelta);

    public void LookAt(Vector3 worldPoint) => Rotation = Mathx.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>World-to-local matrix chain as a world matrix (row-vector convention), cached like the
    /// world pose, as the renderer reads it for every mesh every frame.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            if ((_valid & ValidMatrix) == 0)
            {
                var m = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
                _localToWorld = _parent == null ? m : m * _parent.LocalToWorld;
                _valid |= ValidMatrix;
            }
            return _localToWorld;
        }
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }
}
