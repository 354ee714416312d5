/*
 * Assembles a figure from simple meshes and registers its four head objects for switching.
 * BuildMascot makes the body, then the head, then the hats as children of the head, and finally
 * adds the behaviour that maps slot keys to those hats. Item gives each hat a group object of its
 * own, so a hat of several meshes is handled as one. Negative z is the figure's front: the face,
 * the belly and the cap's brim lie on that side.
 */
using System.Numerics;
using Content.FrameworkUi;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.Utilities;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Content.MicroGames;

/// <summary>The stage's mascot: a small figure whose head wears the character's item (none, cap, bandana or crown).</summary>
public static partial class MicroGameContent
{
    public static readonly Color MascotBody = Rgb(64, 190, 176);
    public static readonly Color MascotSkin = Rgb(255, 214, 172);
    /// <summary>
    /// The cap's picture in HatPictures writes out the same RGB values, so change both to keep the
    /// hat and its picture alike.
    /// </summary>
    public static readonly Color CapBlue = Rgb(60, 110, 220);

    /// <summary>
    /// A capsule body with arms and a round head with a face; one head object per <see cref="CustomizableCharacterData.HeadSlotTypes"/>
    /// value, keyed in its <see cref="CustomizableCharacterBehaviour"/>, which the mini game sets from the worn item.
    /// </summary>
    public static CustomizableCharacterBehaviour BuildMascot(Transform parent, Vector3 position)
    {
        var root = new SceneObject("Mascot");
        root.transform.SetParent(parent, false);
        // The position is local to the parent and marks the figure's foot: the body is centred at
        // 0.6, half of the capsule's 1.2 height.
        root.transform.localPosition = position;
        var ink = Rgb(40, 34, 60);
        Mesh(root, "Body", MeshBuilder.CreateCapsule(0.34f, 1.2f, 20, 6), MascotBody, new Vector3(0, 0.6f, 0));
        Mesh(root, "Belly", MeshBuilder.CreateSphere(0.2f, 16, 10), Rgb(160, 228, 216), new Vector3(0, 0.55f, -0.3f), new Vector3(1f, 1.2f, 0.5f));
        // The arms mirror each other in x and in roll. A roll of 0.45 radians, about 26 degrees,
        // leans the upper ends in towards the body and lets the lower ends stand out.
        Mesh(root, "Arm L", MeshBuilder.CreateCapsule(0.09f, 0.55f, 10, 4), MascotBody, new Vector3(-0.42f, 0.72f, 0)).transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, -0.45f);
        Mesh(root, "Arm R", MeshBuilder.CreateCapsule(0.09f, 0.55f, 10, 4), MascotBody, new Vector3(0.42f, 0.72f, 0)).transform.localRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.45f);
        var head = new SceneObject("Head");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0, 1.55f, 0);
        Mesh(head, "Face", MeshBuilder.CreateSphere(0.4f, 24, 16), MascotSkin, Vector3.Zero);
        // The eye's centre lies about 0.396 from the head's centre, just under the face's 0.4
        // radius, so roughly half of the small sphere shows. Resizing the face means moving the
        // features too.
        Mesh(head, "Eye L", MeshBuilder.CreateSphere(0.055f, 10, 8), ink, new Vector3(-0.14f, -0.02f, -0.37f));
        Mesh(head, "Eye R", MeshBuilder.CreateSphere(0.055f, 10, 8), ink, new Vector3(0.14f, -0.02f, -0.37f));
        Mesh(head, "Smile", MeshBuilder.CreateBox(new Vector3(0.16f, 0.035f, 0.04f)), ink, new Vector3(0, -0.18f, -0.35f));
        Mesh(head, "Cheek L", MeshBuilder.CreateSphere(0.05f, 10, 8), UiPalette.Coral, new Vector3(-0.24f, -0.13f, -0.3f));
        Mesh(head, "Cheek R", MeshBuilder.CreateSphere(0.05f, 10, 8), UiPalette.Coral, new Vector3(0.24f, -0.13f, -0.3f));

        // Wearing no hat is an item like the others, so switching needs no special case, and the
        // hair tuft goes away with it when a hat is put on.
        var none = Item(head, "No hat");
        Mesh(none, "Hair tuft", MeshBuilder.CreateSphere(0.12f, 12, 8), Rgb(120, 78, 48), new Vector3(0.04f, 0.38f, -0.04f), new Vector3(1.2f, 0.7f, 1f));

        var cap = Item(head, "Baseball Cap");
        // Squashed to 0.55 of its height, the dome reaches 0.22 + 0.42 * 0.55 = 0.451, which is
        // where the button's centre sits.
        Mesh(cap, "Crown", MeshBuilder.CreateSphere(0.42f, 24, 12), CapBlue, new Vector3(0, 0.22f, 0), new Vector3(1f, 0.55f, 1f));
        Mesh(cap, "Brim", MeshBuilder.CreateCylinder(0.2f, 0.04f, 20), UiKit.Darker(CapBlue, 0.8f), new Vector3(0, 0.19f, -0.36f), new Vector3(1.3f, 1f, 1f));
        Mesh(cap, "Button", MeshBuilder.CreateSphere(0.05f, 8, 6), Color.white, new Vector3(0, 0.45f, 0));

        var bandana = Item(head, "Bandana");
        // The radius is slightly more than the face's 0.4, so the band stays outside the head
        // instead of sinking into it.
        Mesh(bandana, "Band", MeshBuilder.CreateCylinder(0.415f, 0.16f, 28), UiPalette.Coral, new Vector3(0, 0.16f, 0));
        Mesh(bandana, "Top", MeshBuilder.CreateSphere(0.36f, 20, 10), UiPalette.Coral, new Vector3(0, 0.2f, 0), new Vector3(1f, 0.6f, 1f));
        Mesh(bandana, "Knot", MeshBuilder.CreateSphere(0.09f, 10, 8), UiKit.Darker(UiPalette.Coral, 0.8f), new Vector3(0.3f, 0.16f, 0.28f));
        Mesh(bandana, "Dot", MeshBuilder.CreateSphere(0.045f, 8, 6), Color.white, new Vector3(-0.12f, 0.2f, -0.39f));
        Mesh(bandana, "Dot 2", MeshBuilder.CreateSphere(0.045f, 8, 6), Color.white, new Vector3(0.14f, 0.22f, -0.38f));

        var crown = Item(head, "Crown");
        Mesh(crown, "Ring", MeshBuilder.CreateCylinder(0.27f, 0.2f, 24), Gold, new Vector3(0, 0.42f, 0));
        for (int i = 0; i < 5; i++)
        {
            // Spaces five points 72 degrees apart, starting at -90 degrees: point 0 lands at x 0,
            // z -0.25, at the front above the gem, and point 1 at about x 0.24, z -0.08.
            float a = MathF.PI * 2 * i / 5 - MathF.PI / 2;
            Mesh(crown, "Point " + i, MeshBuilder.CreateSphere(0.065f, 10, 8), Gold, new Vector3(0.25f * MathF.Cos(a), 0.56f, 0.25f * MathF.Sin(a)));
        }
        Mesh(crown, "Gem", MeshBuilder.CreateSphere(0.06f, 10, 8), Rgb(220, 40, 80), new Vector3(0, 0.42f, -0.27f));

        var figure = root.AddComponent<CustomizableCharacterBehaviour>();
        (CustomizableCharacterData.HeadSlotTypes, SceneObject)[] items =
        [
            (CustomizableCharacterData.HeadSlotTypes.DefaultItem, none),
            (CustomizableCharacterData.HeadSlotTypes.FirstItem, cap),
            (CustomizableCharacterData.HeadSlotTypes.SecondItem, bandana),
            (CustomizableCharacterData.HeadSlotTypes.ThirdItem, crown),
        ];
        // A new hat needs a row in the table above to be found by its key. The initializer adds
        // the object to the list that the wrapper creates for itself, rather than assigning a new
        // list.
        foreach (var (key, o) in items)
            figure._headItems.Add(new CustomizableCharacterBehaviour.CharItemsWrapper { ItemKey = SerializableEnum.From(key), ItemObject = { o } });
        // Until the mini game sets the worn item, the figure shows no hat.
        CustomizableCharacterBehaviour.SetStateForItems(figure._headItems, CustomizableCharacterData.HeadSlotTypes.DefaultItem);
        return figure;
    }

    /// <summary>
    /// The group sits at the head's origin without turn or scale, so hat parts are placed in the
    /// head's own coordinates.
    /// </summary>
    private static SceneObject Item(SceneObject head, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(head.transform, false);
        return o;
    }
}
