/*
 * Stores a local placement plus links to a parent and children, and derives world-space values
 * from them on demand. Setters write the local fields and call MarkWorldDirty, which flags the
 * subtree; localToWorldMatrix rebuilds a flagged matrix from the parent's, and worldToLocalMatrix
 * inverts the result when it is first needed. World-space setters convert through the parent and
 * end in the local setters. SetParent keeps both ends of the parent link in step and tells the
 * World, which tracks roots and active state. Code that writes the fields directly skips the
 * virtual hooks and has to mark the subtree dirty itself.
 */
using System.Collections;
using System.Numerics;
using Platform.Math;

namespace Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy. Left-handed, Y up,
/// Z forward; rotations compose as parent * local; Euler angles in degrees, applied Z, then X, then Y.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// True while _localToWorld may be stale, so read the matrix through localToWorldMatrix, which
    /// rebuilds it first.
    /// </summary>
    private bool _worldDirty = true;
    // The inverse follows _localToWorld: cleared whenever that is recomputed.
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _worldToLocalValid;

    /// <summary>Set when the placement changes; cleared by whoever reads it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> children => _children;
    /// <summary>
    /// Writes this one field only: the child lists, the matrices and the world's root list do not
    /// follow, so the caller has to bring them in line.
    /// </summary>
    internal void ReplaceParentField(Transform? p) => _parent = p;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the current parent again changes nothing, not even the sibling order.
        if (newParent == _parent) return;
        // Walks up from the new parent; meeting this transform there would close a loop, and
        // upward walks such as root would never end.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under itself or its own child.");
        if (newParent is not null && !ReferenceEquals(newParent.world, world))
            throw new InvalidOperationException("Parent belongs to another world.");

        // Read before the links change, because these getters go through _parent and would
        // otherwise answer for the new parent.
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        // The world reads the new parent to update its root list and the active state, so this has
        // to follow the link changes.
        world.OnParentChanged(sceneObject);

        if (worldPositionStays)
        {
            MarkWorldDirty();
            // These setters convert the saved world values into the new parent's space.
            rotation = worldRot;
            position = worldPos;
            if (newParent is null) _localScale = worldScale;
            else
            {
                var ps = newParent.lossyScale;
                // Divides the parent's scale out per axis: world scale 2 under a parent of 4 gives
                // local 0.5. The field is written past its setter, so the MarkWorldDirty below has
                // to cover it.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkWorldDirty();
        OnHierarchyChanged();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out; returning 0 keeps infinity and NaN out of the
    /// local scale.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Called after the parent changed; rect transforms refresh their layout here.</summary>
    protected virtual void OnHierarchyChanged() { }

    /// <summary>
    /// Places this subtree again after fields were written past the setters (a clone's copied fields, a
    /// transform swapped in under or over others): rect transforms recompute their rectangles from their parents'.
    /// </summary>
    internal virtual void RefreshPlacement() { }

    public int GetSiblingIndex() => _parent is null ? world.RootIndexOf(sceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { world.SetRootIndex(sceneObject, index); return; }
        var list = _parent._children;
        // The index counts positions after removal: in [A, B, C], moving A to 1 leaves [B, C] and
        // then gives [B, A, C]. Clamping to the shortened list lets int.MaxValue mean last.
        list.Remove(this);
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
        OnHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name, or a path of names separated by '/'; null when missing.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            // Follows the first child with this name and does not go back to a later namesake if
            // the rest of the path fails. Inactive children match too.
            foreach (var c in current._children)
                if (c.sceneObject.name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Iterates over a copy, since SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); OnLocalPositionChanged(); }
    }

    /// <summary>Called after <see cref="localPosition"/> (or <see cref="position"/>) was set; rect transforms derive their anchored position here.</summary>
    protected virtual void OnLocalPositionChanged() { }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // A local position is measured in the parent's space: with an unrotated, unscaled
            // parent at (10, 0, 0), world (12, 0, 0) is stored as (2, 0, 0).
            if (_parent is null) localPosition = value;
            else localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        // Composed from the quaternions up the chain rather than read from the matrix, so scale
        // cannot distort it.
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact without rotated, skewed parents).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // System.Numerics uses row vectors, so the leftmost factor applies first: with
                // scale 2 and position (5, 0, 0), the point (1, 0, 0) becomes (7, 0, 0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
                _worldToLocalValid = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Has to be read before the flag is tested, because rebuilding the matrix clears
            // _worldToLocalValid.
            var m = localToWorldMatrix;
            if (!_worldToLocalValid)
            {
                // A matrix that cannot be inverted, such as one with a zero scale, falls back to
                // identity, so conversions then return their input.
                _worldToLocal = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                _worldToLocalValid = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = LookRotation(value, Vector3.UnitY); }
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so length is kept; TransformVector also applies scale, and
    /// TransformPoint applies scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Rotation goes first, so the OnLocalPositionChanged call raised by the position setter
        // already sees it.
        rotation = r;
        position = p;
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes both fields directly so that the subtree is marked dirty once instead of twice.
        _localRotation = Quaternion.Normalize(r);
        _localPosition = p;
        MarkWorldDirty();
        OnLocalPositionChanged();
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        // The left factor applies last, so q turns about the world axes here and about the
        // transform's own axes in the other branch.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(dir, worldUp);
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is near <paramref name="upwards"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(upwards, f);
        // The cross product vanishes when upwards is parallel to forward, so another axis stands
        // in. For forward and upwards both (0, 1, 0), X is used and r becomes (0, 0, 1).
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of the X, Y and Z axes, as the row-vector convention requires.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private void MarkWorldDirty()
    {
        hasChanged = true;
        // Only a dirty leaf may stop here. A dirty node with children goes on, so that descendants
        // whose hasChanged was cleared meanwhile get it raised again.
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    internal void CopyLocalFrom(Transform source)
    {
        // Copies the placement without the parent link and without calling OnLocalPositionChanged.
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkWorldDirty();
    }

    /// <summary>
    /// Enumerates a copy of the direct children, so a loop body may reparent or destroy them.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
