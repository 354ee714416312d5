/*
 * Builds a complete shop interior from boxes, spheres and cylinders under one root object. Build
 * creates the root, then goes through the room area by area. The five decorable items come from
 * Item, which registers each in Built.Items and returns its starting look for the meshes to hang
 * on, while shelves, plant, lamp and sign are plain children of the root. Box, Mesh and Child do
 * the object creation, and materials are shared by colour through a static cache. RoomStyles.AddTo
 * can then take the finished Built and copy each starting look, so it has to run after Build.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Content.Meta;

/// <summary>
/// The shop room, built the same way wherever it is needed: floor, three walls with a window and skirting,
/// the door, the counter table, a lounge corner with a sofa, shelves of rolled carpets, a plant and a lamp.
/// The interior spans x -5..5 and z -4..4 around the root, open towards -z where the cameras stand. The five
/// decorable items are objects of their own, each with its starting look as a child named "None", so that
/// other styles can be added beside it.
/// </summary>
public static class ShopRoom
{
    public static readonly Color WallCream = new(0.97f, 0.89f, 0.76f, 1f);
    public static readonly Color WallAccent = new(0.93f, 0.80f, 0.64f, 1f);
    public static readonly Color FloorWood = new(0.66f, 0.44f, 0.27f, 1f);
    public static readonly Color Skirting = new(0.48f, 0.29f, 0.17f, 1f);
    /// <summary>
    /// Within the five items these colours also steer the styles: RoomStyles.AddTo places each mesh
    /// between a style's dark and light colour by its brightness. CounterWood has a luminance of
    /// about 0.39 and lands a quarter of the way to light, CounterTop has about 0.74 and lands near
    /// 0.9, so the two stay distinct in each palette.
    /// </summary>
    public static readonly Color CounterWood = new(0.56f, 0.34f, 0.19f, 1f);
    public static readonly Color CounterTop = new(0.86f, 0.72f, 0.52f, 1f);
    public static readonly Color SofaTeal = new(0.20f, 0.56f, 0.56f, 1f);
    public static readonly Color RugRed = new(0.74f, 0.20f, 0.22f, 1f);
    public static readonly Color WindowSky = new(0.70f, 0.86f, 0.95f, 1f);
    public static readonly Color Leaf = new(0.30f, 0.60f, 0.32f, 1f);
    public static readonly Color Pot = new(0.80f, 0.45f, 0.30f, 1f);

    /// <summary>
    /// Front is the extra length of floor and side walls beyond the interior, so with Depth they
    /// run 14 units, from z -10 to 4. Only the shell follows these constants in full: the window
    /// pieces, furniture and RoomStyles.ShopRoomAnchor use literal positions that fit 10 by 8 by
    /// 4.6 and must be moved by hand if these change.
    /// </summary>
    public const float Width = 10f, Depth = 8f, Height = 4.6f, Front = 6f;

    /// <summary>What the builder made: the root and the five decorable items by type.</summary>
    public sealed class Built
    {
        public SceneObject Root = null!;
        /// <summary>
        /// Holds the item objects, not their looks; the meshes sit one level lower, under the child
        /// named after ItemOrder.None.
        /// </summary>
        public readonly Dictionary<ItemType, SceneObject> Items = new();
    }

    /// <summary>
    /// Static, so rooms built later reuse the same materials. Changing the colour of one of them
    /// would recolour each mesh that shares it, in all rooms; to restyle a single mesh, give its
    /// renderer another material, as RoomStyles does.
    /// </summary>
    private static readonly Dictionary<(Color, string), Material> Materials = new();

    /// <summary>
    /// Without a parent the root stays at the top level and position is its place in the world;
    /// with one, position is relative to that parent. The coordinates below are all relative to the
    /// root, because items and looks are left at their default local transform.
    /// </summary>
    public static Built Build(World world, string name, Transform? parent, Vector3 position)
    {
        // Root has to be set before the first Item or Child call, since both take their parent and
        // world from it.
        var built = new Built { Root = new SceneObject(world, name) };
        var root = built.Root.transform;
        if (parent is not null) root.SetParent(parent, false);
        root.localPosition = position;

        // Floor with planks and a border.
        var floor = Item(built, ItemType.Floor, "Floor");
        // The floor and the side walls run on towards the cameras, so that no edge shows at the bottom of the picture.
        Box(floor, "Boards", new Vector3(Width, 0.1f, Depth + Front), new Vector3(0, -0.05f, -Front / 2), FloorWood);
        // Nine seams make ten planks: x runs from -4 to 4 in steps of 1. They rise 0.007 above the
        // boards so that the surfaces don't flicker against each other.
        for (int i = 0; i < 9; i++)
            Box(floor, "Seam", new Vector3(0.03f, 0.01f, Depth + Front), new Vector3(-Width / 2 + (i + 1) * Width / 10f, 0.002f, -Front / 2), Skirting);
        // The rug is three stacked boxes, each smaller and slightly higher than the one below,
        // with tops at 0.02, 0.0245 and 0.029. The middle one shows only as a gold band around the
        // centre; keep the order of heights, or the band disappears or flickers.
        Box(floor, "Rug", new Vector3(3.4f, 0.02f, 2.2f), new Vector3(3.0f, 0.01f, 1.4f), RugRed);
        Box(floor, "RugBorder", new Vector3(3.0f, 0.025f, 1.8f), new Vector3(3.0f, 0.012f, 1.4f), new Color(0.95f, 0.78f, 0.40f, 1f));
        Box(floor, "RugCentre", new Vector3(2.7f, 0.03f, 1.5f), new Vector3(3.0f, 0.014f, 1.4f), RugRed);

        // Walls: back wall with a window, left and right walls, skirting along each.
        var wall = Item(built, ItemType.Wall, "Wall");
        float h = Height / 2f;
        // The back wall is four boxes around an opening, since a box can't have a hole. Lower ends
        // at y 1.6, upper starts at 3.7, and the side pieces stop at x -1.1 and 1.1, which leaves
        // exactly the 2.2 by 2.1 of the glass. Moving the window means changing all four, the
        // glass and the frame together.
        Box(wall, "BackLower", new Vector3(Width, 1.6f, 0.2f), new Vector3(0, 0.8f, Depth / 2), WallAccent);
        Box(wall, "BackUpper", new Vector3(Width, 0.9f, 0.2f), new Vector3(0, Height - 0.45f, Depth / 2), WallCream);
        Box(wall, "BackLeft", new Vector3(3.9f, 2.1f, 0.2f), new Vector3(-3.05f, 2.65f, Depth / 2), WallCream);
        Box(wall, "BackRight", new Vector3(3.9f, 2.1f, 0.2f), new Vector3(3.05f, 2.65f, Depth / 2), WallCream);
        Box(wall, "WindowGlass", new Vector3(2.2f, 2.1f, 0.05f), new Vector3(0, 2.65f, Depth / 2 + 0.05f), WindowSky);
        Box(wall, "WindowFrameTop", new Vector3(2.4f, 0.12f, 0.3f), new Vector3(0, 3.7f, Depth / 2 - 0.02f), Color.white);
        Box(wall, "WindowFrameBottom", new Vector3(2.6f, 0.14f, 0.45f), new Vector3(0, 1.6f, Depth / 2 - 0.1f), Color.white);
        Box(wall, "WindowFrameLeft", new Vector3(0.12f, 2.1f, 0.3f), new Vector3(-1.15f, 2.65f, Depth / 2 - 0.02f), Color.white);
        Box(wall, "WindowFrameRight", new Vector3(0.12f, 2.1f, 0.3f), new Vector3(1.15f, 2.65f, Depth / 2 - 0.02f), Color.white);
        Box(wall, "WindowBar", new Vector3(0.08f, 2.1f, 0.2f), new Vector3(0, 2.65f, Depth / 2), Color.white);
        // The centre height h is half of Height, so the side walls stand on y 0 and reach up to
        // 4.6.
        Box(wall, "Left", new Vector3(0.2f, Height, Depth + Front), new Vector3(-Width / 2, h, -Front / 2), WallCream);
        Box(wall, "Right", new Vector3(0.2f, Height, Depth + Front), new Vector3(Width / 2, h, -Front / 2), WallCream);
        // The wall's inner face is at z 3.9 and the skirting spans 3.83 to 3.91, so it sinks 0.01
        // into the wall and leaves no gap. The side skirtings use the same offset in x.
        Box(wall, "SkirtingBack", new Vector3(Width, 0.22f, 0.08f), new Vector3(0, 0.11f, Depth / 2 - 0.13f), Skirting);
        Box(wall, "SkirtingLeft", new Vector3(0.08f, 0.22f, Depth + Front), new Vector3(-Width / 2 + 0.13f, 0.11f, -Front / 2), Skirting);
        Box(wall, "SkirtingRight", new Vector3(0.08f, 0.22f, Depth + Front), new Vector3(Width / 2 - 0.13f, 0.11f, -Front / 2), Skirting);
        // Covers the joint at y 1.6 where the two wall colours meet.
        Box(wall, "Rail", new Vector3(Width, 0.08f, 0.06f), new Vector3(0, 1.62f, Depth / 2 - 0.12f), Color.white);

        // The door in the left wall, with a frame and a knob.
        var door = Item(built, ItemType.Door, "Door");
        // The door lies in the side wall, so its thickness is along x and its width along z. The
        // parts step into the room from the wall face at x -4.9: the frame ends at -4.82, the leaf
        // at -4.77, the panels at -4.74, and the knob stands out furthest.
        Box(door, "Frame", new Vector3(0.16f, 3.0f, 1.7f), new Vector3(-Width / 2 + 0.1f, 1.5f, 1.6f), Color.white);
        Box(door, "Leaf", new Vector3(0.12f, 2.8f, 1.4f), new Vector3(-Width / 2 + 0.17f, 1.4f, 1.6f), new Color(0.45f, 0.27f, 0.16f, 1f));
        Box(door, "PanelTop", new Vector3(0.04f, 0.9f, 1.0f), new Vector3(-Width / 2 + 0.24f, 2.1f, 1.6f), new Color(0.52f, 0.32f, 0.19f, 1f));
        Box(door, "PanelBottom", new Vector3(0.04f, 0.9f, 1.0f), new Vector3(-Width / 2 + 0.24f, 0.8f, 1.6f), new Color(0.52f, 0.32f, 0.19f, 1f));
        Mesh(door, "Knob", MeshBuilder.CreateSphere(0.08f, 12, 8), new Vector3(-Width / 2 + 0.3f, 1.35f, 1.05f), Quaternion.Identity, new Color(0.95f, 0.78f, 0.30f, 1f));

        // The counter table in the middle, where the carpets are laid out.
        var table = Item(built, ItemType.Table, "Table");
        Box(table, "Body", new Vector3(3.6f, 1.05f, 1.3f), new Vector3(-0.6f, 0.525f, 2.3f), CounterWood);
        Box(table, "Top", new Vector3(3.8f, 0.12f, 1.45f), new Vector3(-0.6f, 1.11f, 2.3f), CounterTop);
        Box(table, "Kick", new Vector3(3.5f, 0.12f, 1.2f), new Vector3(-0.6f, 0.06f, 2.25f), Skirting);
        // Three front panels centred at x -1.8, -0.6 and 0.6, standing 0.03 out of the body's
        // front face at z 1.65.
        for (int i = 0; i < 3; i++)
            Box(table, "Panel", new Vector3(1.0f, 0.7f, 0.04f), new Vector3(-1.8f + i * 1.2f, 0.55f, 1.64f), new Color(0.62f, 0.39f, 0.22f, 1f));
        // Its underside is at 1.175, just above the table top at 1.17.
        Mesh(table, "Register", MeshBuilder.CreateBox(new Vector3(0.5f, 0.35f, 0.4f)), new Vector3(0.7f, 1.35f, 2.4f), Quaternion.Identity, SofaTeal);

        // The lounge corner: a sofa with cushions and a side table.
        var lounge = Item(built, ItemType.Lounge, "Lounge");
        Box(lounge, "Seat", new Vector3(2.4f, 0.5f, 1.0f), new Vector3(3.4f, 0.35f, 2.2f), SofaTeal);
        Box(lounge, "Back", new Vector3(2.4f, 0.9f, 0.3f), new Vector3(3.4f, 0.85f, 2.7f), SofaTeal);
        Box(lounge, "ArmLeft", new Vector3(0.3f, 0.75f, 1.0f), new Vector3(2.2f, 0.45f, 2.2f), new Color(0.16f, 0.47f, 0.47f, 1f));
        Box(lounge, "ArmRight", new Vector3(0.3f, 0.75f, 1.0f), new Vector3(4.6f, 0.45f, 2.2f), new Color(0.16f, 0.47f, 0.47f, 1f));
        Box(lounge, "CushionA", new Vector3(0.7f, 0.55f, 0.2f), new Vector3(2.9f, 0.9f, 2.5f), new Color(0.98f, 0.80f, 0.36f, 1f));
        Box(lounge, "CushionB", new Vector3(0.7f, 0.55f, 0.2f), new Vector3(3.9f, 0.9f, 2.5f), RugRed);
        Mesh(lounge, "SideTable", MeshBuilder.CreateCylinder(0.35f, 0.7f, 20), new Vector3(3.6f, 0.35f, 0.9f), Quaternion.Identity, CounterTop);
        Mesh(lounge, "Cup", MeshBuilder.CreateCylinder(0.08f, 0.16f, 12), new Vector3(3.55f, 0.78f, 0.9f), Quaternion.Identity, Color.white);

        // Shelves with rolled carpets in the back-left corner.
        var shelves = Child(built.Root, "Shelves");
        // Made with Child rather than Item, so the shelves are not in Built.Items and keep their
        // look in all styles; the same holds for the plant, lamp and sign.
        Box(shelves, "SideA", new Vector3(0.1f, 3.0f, 0.8f), new Vector3(-4.7f, 1.5f, 3.3f), CounterWood);
        Box(shelves, "SideB", new Vector3(0.1f, 3.0f, 0.8f), new Vector3(-2.3f, 1.5f, 3.3f), CounterWood);
        Color[] carpets = { RugRed, SofaTeal, new(0.98f, 0.80f, 0.36f, 1f), new(0.55f, 0.30f, 0.55f, 1f), new(0.90f, 0.50f, 0.30f, 1f) };
        for (int s = 0; s < 3; s++)
        {
            float y = 0.6f + s * 1.0f;
            Box(shelves, "Board", new Vector3(2.5f, 0.08f, 0.8f), new Vector3(-3.5f, y, 3.3f), CounterTop);
            // The quarter turn about z lays the upright cylinder along x. The 0.21 lift is half
            // the board's thickness plus the roll's radius (0.04 + 0.17), so rolls rest on the
            // board. Colours run on across shelves and wrap after five: entries 0, 1, 2, then 3,
            // 4, 0, then 1, 2, 3.
            for (int c = 0; c < 3; c++)
                Mesh(shelves, "RolledCarpet", MeshBuilder.CreateCylinder(0.17f, 2.2f, 16), new Vector3(-3.5f, y + 0.21f, 3.05f + c * 0.26f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), carpets[(s * 3 + c) % carpets.Length]);
        }

        // A plant by the window and a standing lamp by the sofa.
        var plant = Child(built.Root, "Plant");
        Mesh(plant, "Pot", MeshBuilder.CreateCylinder(0.3f, 0.6f, 18), new Vector3(1.9f, 0.3f, 3.4f), Quaternion.Identity, Pot);
        Mesh(plant, "LeavesA", MeshBuilder.CreateSphere(0.5f, 14, 10), new Vector3(1.9f, 1.05f, 3.4f), Quaternion.Identity, Leaf);
        Mesh(plant, "LeavesB", MeshBuilder.CreateSphere(0.35f, 14, 10), new Vector3(1.7f, 1.45f, 3.3f), Quaternion.Identity, new Color(0.36f, 0.68f, 0.36f, 1f));
        var lamp = Child(built.Root, "Lamp");
        Mesh(lamp, "Pole", MeshBuilder.CreateCylinder(0.04f, 2.2f, 10), new Vector3(4.5f, 1.1f, 3.3f), Quaternion.Identity, Skirting);
        Mesh(lamp, "Base", MeshBuilder.CreateCylinder(0.25f, 0.06f, 16), new Vector3(4.5f, 0.03f, 3.3f), Quaternion.Identity, Skirting);
        Mesh(lamp, "Shade", MeshBuilder.CreateCylinder(0.35f, 0.45f, 18), new Vector3(4.5f, 2.3f, 3.3f), Quaternion.Identity, new Color(1f, 0.93f, 0.72f, 1f));
        Box(built.Root, "Sign", new Vector3(2.4f, 0.6f, 0.06f), new Vector3(-3.0f, 3.95f, Depth / 2 - 0.13f), RugRed);
        return built;
    }

    /// <summary>
    /// Creates two levels, the item and its starting look, registers the item and returns the look.
    /// Meshes must go under the look, because RoomStyles copies and hides looks as a whole; the
    /// look's name must stay ItemOrder.None's, which is how it is found there. A second call for
    /// the same type would replace the first entry.
    /// </summary>
    private static SceneObject Item(Built built, ItemType type, string name)
    {
        var item = Child(built.Root, name);
        var look = Child(item, ItemOrder.None.ToString());
        built.Items[type] = item;
        return look;
    }

    /// <summary>
    /// Passing false when parenting keeps the local transform as it is, so the child starts at its
    /// parent's origin and moves along with the room.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.world, name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    private static void Box(SceneObject parent, string name, Vector3 size, Vector3 position, Color color) =>
        Mesh(parent, name, MeshBuilder.CreateBox(size), position, Quaternion.Identity, color);

    /// <summary>
    /// The position is the centre of the mesh, so a part standing on the floor is given half its
    /// height as y. Each call gets its own mesh object; only the material is looked up by colour
    /// and created on first use.
    /// </summary>
    private static void Mesh(SceneObject parent, string name, Mesh mesh, Vector3 position, Quaternion rotation, Color color)
    {
        var o = Child(parent, name);
        o.transform.localPosition = position;
        o.transform.localRotation = rotation;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        if (!Materials.TryGetValue((color, "Lit"), out var material))
            Materials[(color, "Lit")] = material = new Material("Lit") { name = "Room", color = color };
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
