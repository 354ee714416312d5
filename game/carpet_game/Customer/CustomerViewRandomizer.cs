/*
 * Dresses a customer model once: Randomize draws one part per body region, Paint recolours each
 * drawn part, and the component then destroys itself. Parts are only ever switched on here, so
 * those not drawn must already be inactive.
 */
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace General.Customer.Scripts;

/// <summary>Gives a generic customer model a random head, top, trousers, colours and maybe a beard.</summary>
public sealed class CustomerViewRandomizer : Behaviour
{
    internal List<Skin> _skins = new();
    internal Transform? _beard;
    internal Material[] _materials = [];
    internal Material[] _bodySkinMaterials = [];
    public int seed;

    public enum SkinType
    {
        LowerBody = 0,
        UpperBody = 1,
        Head = 2,
    }

    [Platform.Scene.ClonedRecord]
    public sealed class Skin
    {
        public SkinType SkinType;
        public Transform? SkinTransform;
        public MeshRenderer? SkinMeshRenderer;
        public bool HasBodySkin;
        public int Index;
    }

    public void Randomize()
    {
        var chosen = new[] { GetRandomSkin(SkinType.Head), GetRandomSkin(SkinType.UpperBody), GetRandomSkin(SkinType.LowerBody) };
        foreach (var s in chosen) s?.SkinTransform?.sceneObject.SetActive(true);
        // Drops the references to all parts, so a second call would find none to choose from.
        _skins.Clear();
        // One of four equally likely values shows the beard, a one in four chance.
        _beard?.sceneObject.SetActive(RandomSource.Current.NextInt(0, 4) == 0);
        sceneObject.world.Destroy(this);
    }

    /// <summary>
    /// Returns null when the list has no part of that type; otherwise the part comes back already
    /// painted but not yet activated.
    /// </summary>
    public Skin? GetRandomSkin(SkinType skinType)
    {
        var of = _skins.Where(s => s.SkinType == skinType).ToList();
        if (of.Count == 0) return null;
        var skin = of[RandomSource.Current.NextInt(0, of.Count)];
        Paint(skin);
        return skin;
    }

    public void Paint(Skin skin)
    {
        if (skin.SkinMeshRenderer is null || _materials.Length == 0) return;
        var list = skin.SkinMeshRenderer.sharedMaterials.ToArray();
        for (int i = 0; i < list.Length; i++) list[i] = _materials[RandomSource.Current.NextInt(0, _materials.Length)];
        // The body-skin slot is painted last so that it overrides the random cloth material; an
        // index outside the slots is ignored.
        if (skin.HasBodySkin && _bodySkinMaterials.Length > 0 && skin.Index >= 0 && skin.Index < list.Length)
            list[skin.Index] = _bodySkinMaterials[RandomSource.Current.NextInt(0, _bodySkinMaterials.Length)];
        skin.SkinMeshRenderer.sharedMaterials = list;
    }
}
