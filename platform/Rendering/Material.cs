/*
 * Keeps a surface's look in three dictionaries keyed by property name, one each for colours,
 * floats and textures, beside plain fields such as shader and renderQueue. color and mainTexture
 * have no storage of their own: they read and write the "_Color" and "_MainTex" entries. The
 * getters return a default for a missing entry without adding it.
 */
using Platform.Math;

namespace Platform.Rendering;

/// <summary>How a surface is drawn: a colour, a main texture and named properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Texture?> _textures = new();

    public Material(string shader = "Lit") => this.shader = shader;

    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        transparent = source.transparent;
        // Copying entry by entry gives the new material its own dictionaries, so later Set calls
        // on one leave the other alone. Textures are assigned, not duplicated.
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public string name = "";
    /// <summary>"Lit", "Unlit", or a renderer-specific shader name.</summary>
    public string shader;
    public int renderQueue = 2000;
    public bool transparent;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>
    /// Tells a stored value from a getter's default; RenderSettings.CurrentSkyColor relies on this
    /// to choose between the skybox's colour and skyboxColor. A texture set to null still counts as
    /// present.
    /// </summary>
    public bool HasProperty(string property) =>
        _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property);

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.white;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetFloat(string property, float value) => _floats[property] = value;
    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;
    public void SetTexture(string property, Texture? value) => _textures[property] = value;

    public override string ToString() => $"Material '{name}' ({shader})";
}
