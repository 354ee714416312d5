/*
 * Builds the carpet a job is played on and connects its paint layers to the progress counter.
 * Initialize has to run first, as it makes the copy and finds the layers; SetTextures then fills
 * them, and RegisterChangeCounter points the one shared counter at a layer for each stage. Layers
 * are matched by group number, and a missing or doubled group throws at load instead of failing in
 * a later stage.
 */
using Platform.Deformers;
using Platform.Painting;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// Makes the level's carpet copy, finds its five paint layers by group, fills them from the level's textures,
/// and at each change-counter stage points the progress manager's counter at the layer that stage measures.
/// </summary>
public sealed class PaintableTextureInstanceLoader : Behaviour
{
    internal CarpetProgressManager? _carpetProgressManager;
    internal PaintableObject? _paintable;
    public LayeredTexturesInOrder LayeredTextures = new();
    internal GradualFade? _graduallyFade;
    internal PaintableTextureLayer[] _p3dPaintableTextures = [];

    public Carpet? CurrentCarpet { get; set; }

    /// <summary>The five layers by role.</summary>
    [Platform.Scene.ClonedRecord]
    public sealed class LayeredTexturesInOrder
    {
        public PaintableTextureLayer? Base;
        public PaintableTextureLayer? Dirt;
        public PaintableTextureLayer? Spot;
        public PaintableTextureLayer? Empty;
        public PaintableTextureLayer? Fade;
    }

    /// <summary>
    /// Copies the template under this object and works on the copy from then on; the template
    /// serves only for names in error messages. A carpet without a paintable object throws.
    /// </summary>
    public void Initialize(Carpet carpet, Deformer deformer, bool autoRoll)
    {
        ArgumentNullException.ThrowIfNull(carpet);
        var copy = world.Instantiate(carpet, transform);
        CurrentCarpet = copy;
        copy.Initialize(deformer, autoRoll);
        _paintable = copy.Paintable ?? throw new InvalidOperationException($"The carpet '{carpet.name}' has no paintable object.");
        _p3dPaintableTextures = _paintable.GetComponents<PaintableTextureLayer>();
        LayeredTextures = new LayeredTexturesInOrder
        {
            Base = SingleLayer(carpet, 0),
            Dirt = SingleLayer(carpet, 1),
            Spot = SingleLayer(carpet, 2),
            Empty = SingleLayer(carpet, 3),
            Fade = SingleLayer(carpet, 4),
        };
        // The stages' counter works over these layers: its buffers are made now rather than at the first stage's recount.
        if (_carpetProgressManager?.ChangeCounterBehaviour is { Counter: { } counter } behaviour && LayeredTextures.Base is { } layer)
        {
            counter.Reserve(layer.Width, layer.Height);
            behaviour.Prepare();
        }
        _graduallyFade = _paintable.GetComponent<GradualFade>();
        // The fade component is optional; when present it works on the layer of group 4.
        if (_graduallyFade is not null) _graduallyFade.Layer = LayeredTextures.Fade;
        // Comes last, so the copy is activated with its layers found and its fade already
        // connected.
        copy.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Goes through all layers even after a match, so that a second one of the same group is
    /// noticed.
    /// </summary>
    private PaintableTextureLayer SingleLayer(Carpet template, int group)
    {
        PaintableTextureLayer? found = null;
        foreach (var layer in _p3dPaintableTextures)
        {
            if (layer.Group != group) continue;
            if (found is not null) throw new InvalidOperationException($"The carpet '{template.name}' carries two paint layers of group {group}.");
            found = layer;
        }
        return found ?? throw new InvalidOperationException($"The carpet '{template.name}' has no paint layer of group {group}.");
    }

    /// <summary>
    /// Fills four of the five layers; Fade gets nothing from the level's textures.
    /// </summary>
    public void SetTextures(LevelData.Textures textures)
    {
        Fill(LayeredTextures.Base, textures.Base, textures.BaseColor);
        Fill(LayeredTextures.Dirt, textures.Dirt, textures.DirtColor);
        Fill(LayeredTextures.Spot, textures.Spot, textures.SpotColor);
        Fill(LayeredTextures.Empty, textures.Empty, textures.EmptyColor);
    }

    private static void Fill(PaintableTextureLayer? layer, Platform.Rendering.Texture? texture, Platform.Math.Color color)
    {
        if (layer is null) return;
        layer.Texture = texture;
        layer.Color = color;
        // Called after texture and colour are set, so that it works with the new values.
        layer.Replace();
    }

    /// <summary>
    /// Each stage reuses the same counter, so every setting is written anew, including the empty
    /// ones, and nothing carries over from the stage before.
    /// </summary>
    public void RegisterChangeCounter(LevelData.ChangeCounterStage stage)
    {
        var behaviour = _carpetProgressManager?.ChangeCounterBehaviour
            ?? throw new InvalidOperationException("The paint loader has no progress manager with a change counter.");
        var counter = behaviour.Counter ?? throw new InvalidOperationException("The change counter behaviour has no counter.");
        // The counter is taken off its old layer before its settings change and registered again
        // once they are complete.
        Unregister();
        // Types other than Base, Dirt and Spot fall to the Empty layer.
        counter.PaintableTexture = stage.PaintableTextureType switch
        {
            PaintableTextureType.Base => LayeredTextures.Base,
            PaintableTextureType.Dirt => LayeredTextures.Dirt,
            PaintableTextureType.Spot => LayeredTextures.Spot,
            _ => LayeredTextures.Empty,
        };
        // At most one mask is set: the texture wins if both flags are on, and the other kind is
        // cleared so that an earlier stage's mask does not stay.
        if (stage.Masks.UseTextureMask)
        {
            counter.MaskTexture = stage.Masks.Texture;
            counter.MaskMesh = null;
        }
        else if (stage.Masks.UseMeshMask)
        {
            counter.MaskMesh = stage.Masks.Mesh;
            counter.MaskTexture = null;
        }
        else
        {
            counter.MaskTexture = null;
            counter.MaskMesh = null;
        }
        counter.Color = stage.Color;
        counter.Texture = stage.Texture;
        behaviour.Trend = stage.Trend;
        _carpetProgressManager.ErrorPercentage = stage.ErrorPercentage;
        _carpetProgressManager.EnableRefraction = stage.Refraction;
        counter.Register();
        // The mask may have changed above, so the reader is marked as out of date.
        counter.MaskReaderDirty = true;
    }

    public void Unregister() => _carpetProgressManager?.ChangeCounterBehaviour?.Counter?.Unregister();
}
