using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Deformers;

/// <summary>
/// Deforms a working copy of its object's mesh: every frame (while enabled and in <see cref="DeformableUpdateMode.Auto"/>)
/// the rest pose is copied and each enabled deformer of <see cref="Deformers"/> applies in order. The rest
/// mesh is never changed, so painting keeps working on the rest pose. A shape the same to the bit as the frame
/// before's (deformers that hold still) leaves the working mesh as it is: no new normals, no new version.
/// </summary>
public sealed class Deformable : Behaviour
{
    public DeformableUpdateMode UpdateMode = DeformableUpdateMode.Auto;
    public List<Deformer> Deformers = new();

    // shared with clones on purpose: the rest pose is never written
    private Mesh? _rest;
    [NonCloned] private Mesh? _working;
    [NonCloned] private bool _showingRest = true;
    [NonCloned] private Vector3[] _lastShape = [];

    /// <summary>The undeformed mesh.</summary>
    public Mesh? RestMesh { get { EnsureMeshes(); return _rest; } }

    /// <summary>The mesh the renderer draws.</summary>
    public Mesh? WorkingMesh { get { EnsureMeshes(); return _working; } }

    protected internal override void Awake() => EnsureMeshes();
    protected internal override void OnEnable() => world.Engine.GetSystem<DeformerSystem>().Add(this);
    protected internal override void OnDisable() => world.Engine.GetSystem<DeformerSystem>().Remove(this);

    public void AddDeformer(Deformer deformer, bool active = true)
    {
        if (!Deformers.Contains(deformer)) Deformers.Add(deformer);
        if (active) deformer.enabled = true;
    }

    public void RemoveDeformer(Deformer deformer) => Deformers.Remove(deformer);
    public void ClearDeformers() => Deformers.Clear();

    private void EnsureMeshes()
    {
        if (_working is not null) return;
        var filter = GetComponent<MeshFilter>();
        _rest ??= filter?.sharedMesh;
        if (_rest is null || filter is null) return;
        _working = _rest.Copy();
        _working.name = _rest.name + " (deformed)";
        filter.mesh = _working;
    }

    /// <summary>Deforms now (the deformer system calls it every frame).</summary>
    public void Refresh()
    {
        EnsureMeshes();
        if (_rest is null || _working is null || UpdateMode == DeformableUpdateMode.Pause) return;
        bool any = false;
        if (UpdateMode == DeformableUpdateMode.Auto)
            for (int i = 0; i < Deformers.Count; i++)
                if (Deformers[i] is { } d && Component.Alive(d) && d.isActiveAndEnabled) { any = true; break; }
        if (!any && _showingRest) return;

        var rest = _rest.vertices;
        var verts = _working.vertices;
        if (verts.Length != rest.Length) { verts = (Vector3[])rest.Clone(); _working.vertices = verts; }
        rest.AsSpan().CopyTo(verts);
        if (any)
        {
            for (int i = 0; i < Deformers.Count; i++)
            {
                var d = Deformers[i];
                if (d is not null && Component.Alive(d) && d.isActiveAndEnabled) d.Deform(this, verts, rest);
            }
            var shape = MemoryMarshal.AsBytes(verts.AsSpan());
            if (!_showingRest && _lastShape.Length == verts.Length && shape.SequenceEqual(MemoryMarshal.AsBytes(_lastShape.AsSpan()))) return;
            if (_lastShape.Length != verts.Length) _lastShape = new Vector3[verts.Length];
            verts.AsSpan().CopyTo(_lastShape);
        }
        if (any) _working.RecalculateNormals();
        else _rest.normals.AsSpan().CopyTo(_working.normals);
        _working.MarkChanged();
        _working.RecalculateBounds();
        _showingRest = !any;
    }
}
