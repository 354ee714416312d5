using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Content.Meta;

/// <summary>
/// The styles of the five room items, added beside each item's "None" look wherever the shop room is built (the
/// decoration room and the carpet game's copy): a recoloured copy of the look in the style's palette with the
/// style's own pieces (hearts, light strips, gold trim, and the seasonal set).
/// </summary>
public static class RoomStyles
{
    public static readonly ItemOrder[] Styles = { ItemOrder.Barbie, ItemOrder.HighTech, ItemOrder.Royal, ItemOrder.Halloween };

    /// <summary>Light and dark colour of each style; a look's light parts take the first, its dark parts the second.</summary>
    public static (Color Light, Color Dark, Color Accent) Palette(ItemOrder style) => style switch
    {
        ItemOrder.Barbie => (new Color(1f, 0.74f, 0.86f, 1f), new Color(0.93f, 0.36f, 0.64f, 1f), new Color(1f, 0.20f, 0.50f, 1f)),
        ItemOrder.HighTech => (new Color(0.95f, 0.96f, 0.98f, 1f), new Color(0.56f, 0.61f, 0.67f, 1f), new Color(0.10f, 0.92f, 1f, 1f)),
        ItemOrder.Royal => (new Color(0.70f, 0.10f, 0.16f, 1f), new Color(0.42f, 0.04f, 0.09f, 1f), new Color(1f, 0.80f, 0.22f, 1f)),
        ItemOrder.Halloween => (new Color(0.36f, 0.16f, 0.48f, 1f), new Color(0.10f, 0.07f, 0.13f, 1f), new Color(0.45f, 1f, 0.30f, 1f)),
        _ => (new Color(0.97f, 0.89f, 0.76f, 1f), new Color(0.55f, 0.34f, 0.20f, 1f), new Color(1f, 0.78f, 0.16f, 1f)),
    };

    /// <summary>The seasonal names, as the calendar shows them.</summary>
    public static string HalloweenName(ItemType type) => type switch
    {
        ItemType.Table => "Mysterious Desk",
        ItemType.Wall => "Scary Wall",
        ItemType.Floor => "Cursed Floor",
        ItemType.Door => "Hell Gate",
        ItemType.Lounge => "Withes Lounge",
        _ => "",
    };

    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>
    /// Where an item's style pieces sit, in the item's own space: the pieces are laid out along local x, up local y
    /// and facing local -z (towards the cameras) from <see cref="Top"/>, turned by <see cref="Yaw"/> degrees about y
    /// and scaled by <see cref="Scale"/>; <see cref="Width"/> is the item's width before the scale.
    /// </summary>
    public readonly record struct Anchor(Vector3 Top, float Width, float Yaw = 0f, float Scale = 1f);

    /// <summary>The decoration room's anchors (the shop room's own layout).</summary>
    public static Anchor ShopRoomAnchor(ItemType type) => type switch
    {
        ItemType.Table => new(new Vector3(-0.6f, 1.18f, 2.3f), 3.6f),
        ItemType.Wall => new(new Vector3(0f, 4.0f, 3.88f), 9.6f),
        ItemType.Floor => new(new Vector3(0f, 0.02f, 0f), 9f),
        // The door stands in the left wall, facing +x.
        ItemType.Door => new(new Vector3(-4.78f, 2.9f, 1.6f), 1.4f, -90f),
        _ => new(new Vector3(3.4f, 1.3f, 2.7f), 2.4f),
    };

    public static void AddTo(ShopRoom.Built room) => AddTo(room.Items, ShopRoomAnchor);

    /// <summary>Adds the four styles beside the "None" look of each item (an object whose child "None" is its starting look).</summary>
    public static void AddTo(IEnumerable<KeyValuePair<ItemType, SceneObject>> items, Func<ItemType, Anchor> anchor)
    {
        foreach (var (type, item) in items)
        {
            var none = item.transform.Find(ItemOrder.None.ToString())?.sceneObject;
            if (none is null) continue;
            foreach (var style in Styles)
            {
                var look = item.world.Instantiate(none, item.transform, false);
                look.name = style.ToString();
                var (light, dark, accent) = Palette(style);
                foreach (var renderer in look.GetComponentsInChildren<MeshRenderer>(true))
                {
                    var c = renderer.sharedMaterial?.color ?? Color.white;
                    float luminance = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
                    renderer.sharedMaterial = Lit(Color.Lerp(dark, light, System.Math.Clamp((luminance - 0.25f) / 0.55f, 0f, 1f)));
                }
                var a = anchor(type);
                var pieces = new SceneObject(item.world, "Pieces");
                pieces.transform.SetParent(look.transform, false);
                pieces.transform.localPosition = a.Top;
                pieces.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a.Yaw * MathF.PI / 180f);
                pieces.transform.localScale = new Vector3(a.Scale);
                Pieces(pieces, type, style, accent, a.Width);
                look.SetActive(false);
            }
        }
    }

    private static Material Lit(Color c)
    {
        if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material("Lit") { name = "Style", color = c };
        return m;
    }

    private static Material Glow(Color c)
    {
        if (!Materials.TryGetValue(c.WithAlpha(0.999f), out var m)) Materials[c.WithAlpha(0.999f)] = m = new Material("Unlit") { name = "Glow", color = c };
        return m;
    }

    /// <summary>The style's pieces, relative to the anchor (x along the item, y up, -z towards the cameras).</summary>
    private static void Pieces(SceneObject look, ItemType type, ItemOrder style, Color accent, float width)
    {
        bool door = type == ItemType.Door, wall = type == ItemType.Wall, floor = type == ItemType.Floor;
        switch (style)
        {
            case ItemOrder.Barbie:
                // Hearts: two spheres and a point, in a row.
                for (int i = -1; i <= 1; i++)
                {
                    var at = Vector3.UnitX * (i * width * 0.3f) + (floor ? new Vector3(0, 0, -1.5f) : wall ? new Vector3(0, -1.2f, -0.15f) : Vector3.UnitY * 0.25f);
                    Heart(look, at, floor ? 0.35f : 0.18f, accent);
                }
                break;
            case ItemOrder.HighTech:
                // Cyan light strips along the item.
                for (int i = 0; i < 2; i++)
                {
                    var size = door ? new Vector3(1.3f, 0.06f, 0.05f) : floor ? new Vector3(9f, 0.02f, 0.08f) : new Vector3(width, 0.06f, 0.05f);
                    var at = floor ? new Vector3(0, 0.01f, -2f + i * 3f) : new Vector3(0f, -0.35f - i * (wall ? 1.6f : 0.45f), wall ? -0.12f : door ? -0.1f : -0.7f);
                    Box(look, "LightStrip", size, at, Glow(accent));
                }
                break;
            case ItemOrder.Royal:
                // Gold trim and a crown-like crest.
                Box(look, "GoldTrim", door ? new Vector3(1.5f, 0.1f, 0.06f) : floor ? new Vector3(9.6f, 0.03f, 0.18f) : new Vector3(width + 0.1f, 0.1f, 0.08f),
                    floor ? new Vector3(0, 0.01f, -3.6f) : new Vector3(0f, 0.02f, wall ? -0.12f : door ? -0.1f : -0.72f), Lit(accent));
                var crest = floor ? new Vector3(0, 0.02f, 1.4f) : wall ? new Vector3(0, -1.1f, -0.14f) : door ? new Vector3(0f, -0.6f, -0.12f) : new Vector3(0, 0.2f, 0);
                Sphere(look, "Crest", crest, 0.16f, Lit(accent));
                for (int i = -1; i <= 1; i++) Box(look, "CrownPoint", new Vector3(0.06f, 0.2f, 0.06f), crest + Vector3.UnitX * (i * 0.12f) + Vector3.UnitY * 0.18f, Lit(accent));
                break;
            case ItemOrder.Halloween:
                Halloween(look, type, accent);
                break;
        }
    }

    private static void Halloween(SceneObject look, ItemType type, Color green)
    {
        var purple = new Color(0.50f, 0.20f, 0.70f, 1f);
        var flame = new Color(1f, 0.75f, 0.20f, 1f);
        var black = new Color(0.05f, 0.04f, 0.06f, 1f);
        switch (type)
        {
            case ItemType.Table: // a purple cloth and candles
                Box(look, "Cloth", new Vector3(3.9f, 0.04f, 1.5f), new Vector3(0, 0.02f, 0), Lit(purple));
                Box(look, "ClothDrape", new Vector3(3.9f, 0.7f, 0.03f), new Vector3(0, -0.34f, -0.74f), Lit(purple));
                for (int i = 0; i < 3; i++)
                {
                    var at = new Vector3(-1.3f + i * 0.7f, 0.2f, 0.1f);
                    Cylinder(look, "Candle", at, 0.07f, 0.4f, Lit(new Color(0.95f, 0.92f, 0.85f, 1f)));
                    Sphere(look, "Flame", at + Vector3.UnitY * 0.27f, 0.06f, Glow(flame));
                }
                break;
            case ItemType.Wall: // bats and cobwebs
                for (int i = 0; i < 5; i++)
                {
                    var at = new Vector3(-4f + i * 2f, -0.6f - (i % 2) * 0.6f, -0.14f);
                    Box(look, "BatBody", new Vector3(0.18f, 0.16f, 0.04f), at, Lit(black));
                    Box(look, "BatWingL", new Vector3(0.3f, 0.08f, 0.03f), at + new Vector3(-0.22f, 0.04f, 0), Lit(black));
                    Box(look, "BatWingR", new Vector3(0.3f, 0.08f, 0.03f), at + new Vector3(0.22f, 0.04f, 0), Lit(black));
                }
                for (int i = 0; i < 4; i++)
                    Box(look, "Cobweb", new Vector3(0.02f, 1.2f, 0.02f), new Vector3(-4.7f + i * 0.12f, -0.3f, -0.15f), Glow(new Color(0.9f, 0.9f, 0.95f, 1f)));
                break;
            case ItemType.Floor: // glowing green cracks
                for (int i = 0; i < 6; i++)
                    Box(look, "Crack", new Vector3(1.4f, 0.015f, 0.05f), new Vector3(-3.5f + i * 1.4f, 0.01f, -2.5f + (i % 3) * 1.6f), Glow(green));
                break;
            case ItemType.Door: // horns and a fire glow
                Box(look, "FireGlow", new Vector3(1.5f, 2.7f, 0.04f), new Vector3(0f, -1.5f, -0.2f), Glow(new Color(1f, 0.35f, 0.10f, 1f)));
                for (int s = -1; s <= 1; s += 2)
                {
                    var horn = Cylinder(look, "Horn", new Vector3(s * 0.5f, 0.35f, -0.12f), 0.07f, 0.6f, Lit(new Color(0.85f, 0.80f, 0.70f, 1f)));
                    horn.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * 0.5f);
                }
                break;
            default: // Lounge: a pointed hat and a cauldron
                Cylinder(look, "HatBrim", new Vector3(-0.5f, -0.1f, -0.3f), 0.35f, 0.04f, Lit(black));
                for (int i = 0; i < 4; i++)
                    Cylinder(look, "HatCone", new Vector3(-0.5f, 0.0f + i * 0.14f, -0.3f), 0.2f - i * 0.045f, 0.15f, Lit(purple));
                Cylinder(look, "Cauldron", new Vector3(1.6f, -1.0f, -1.6f), 0.35f, 0.5f, Lit(black));
                Sphere(look, "Brew", new Vector3(1.6f, -0.72f, -1.6f), 0.28f, Glow(green));
                break;
        }
    }

    private static void Heart(SceneObject parent, Vector3 at, float r, Color color)
    {
        Sphere(parent, "HeartL", at - Vector3.UnitX * r * 0.55f, r * 0.6f, Lit(color));
        Sphere(parent, "HeartR", at + Vector3.UnitX * r * 0.55f, r * 0.6f, Lit(color));
        Sphere(parent, "HeartTip", at - Vector3.UnitY * r * 0.5f, r * 0.45f, Lit(color));
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var o = new SceneObject(parent.world, name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    private static SceneObject Box(SceneObject p, string n, Vector3 size, Vector3 at, Material m) => Part(p, n, MeshBuilder.CreateBox(size), at, m);
    private static SceneObject Sphere(SceneObject p, string n, Vector3 at, float r, Material m) => Part(p, n, MeshBuilder.CreateSphere(r, 12, 8), at, m);
    private static SceneObject Cylinder(SceneObject p, string n, Vector3 at, float r, float h, Material m) => Part(p, n, MeshBuilder.CreateCylinder(r, h, 14), at, m);
}
