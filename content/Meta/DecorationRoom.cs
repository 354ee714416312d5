using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Content.Meta;

/// <summary>
/// The decoration room: a copy of the shop room far from the customers' room (100 units along x), seen only
/// through the decoration camera, with a selectable item and a close view on each decorable item.
/// </summary>
public static class DecorationRoom
{
    public static readonly Vector3 Offset = new(100f, 0f, 0f);
    /// <summary>A visible swing: about 4 degrees per second, some 16 s from limit to limit (the code default is far slower).</summary>
    public const float SwingSpeed = 4f;
    /// <summary>
    /// Degrees of turn per pixel of drag per second of frame time: at 60 frames a second a 160-pixel drag turns the room
    /// about 13 degrees and a drag across the screen most of the way from one limit to the other. The code default (0.02)
    /// turns it by a twentieth of a degree, so the items at the sides (the door in the left wall) never came into view.
    /// </summary>
    public const float DragSensitivity = 5f;
    public const float CameraDepth = 5f;
    public const float StartPitch = 12f;

    public sealed class Built
    {
        public SceneObject Container = null!;
        public MainMenu_Camera Camera = null!;
        public readonly List<Decoration_SelectableItem> Items = new();
        public ShopRoom.Built Shop = null!;
    }

    /// <summary>Close views, per item: the focus point's position in the room and the point it looks at.</summary>
    private static readonly Dictionary<ItemType, (Vector3 Eye, Vector3 Look)> Focus = new()
    {
        [ItemType.Table] = (new Vector3(-0.6f, 2.6f, -1.6f), new Vector3(-0.6f, 0.9f, 2.3f)),
        [ItemType.Wall] = (new Vector3(0f, 2.6f, -2.5f), new Vector3(0f, 2.4f, 4f)),
        [ItemType.Floor] = (new Vector3(0f, 4.2f, -2.5f), new Vector3(0f, 0f, 1.2f)),
        [ItemType.Door] = (new Vector3(-1.2f, 2.0f, -1.0f), new Vector3(-5f, 1.5f, 1.6f)),
        [ItemType.Lounge] = (new Vector3(2.2f, 2.2f, -1.6f), new Vector3(3.4f, 0.7f, 2.2f)),
    };

    public static Built Build(World world, Transform parent)
    {
        var built = new Built { Container = new SceneObject(world, "DecorationContainer") };
        built.Container.transform.SetParent(parent, false);
        built.Container.transform.position = Offset;
        var room = ShopRoom.Build(world, "DecorationRoom", built.Container.transform, Vector3.Zero);
        RoomStyles.AddTo(room);
        built.Shop = room;

        foreach (var (type, item) in room.Items)
        {
            var selectable = item.AddComponent<Decoration_SelectableItem>();
            selectable.ItemType = type;
            foreach (var order in new[] { ItemOrder.None, ItemOrder.Barbie, ItemOrder.HighTech, ItemOrder.Royal, ItemOrder.Halloween })
                selectable._groupContainers.Add(new Decoration_Item.GroupContainer { ItemOrder = order, Container = item.transform.Find(order.ToString())?.sceneObject });
            var focus = new SceneObject(world, "CameraFocus");
            focus.transform.SetParent(item.transform, false);
            var (eye, look) = Focus[type];
            focus.transform.position = room.Root.transform.position + eye;
            focus.transform.LookAt(room.Root.transform.position + look);
            selectable._cameraFocusPos = focus.transform;
            built.Items.Add(selectable);
        }

        var cameraRoot = new SceneObject(world, "MainMenu_Camera");
        cameraRoot.transform.SetParent(built.Container.transform, false);
        var pivot = new SceneObject(world, "Pivot");
        pivot.transform.SetParent(cameraRoot.transform, false);
        pivot.transform.localPosition = new Vector3(0f, 3.3f, -8f);
        pivot.transform.localEulerAngles = new Vector3(StartPitch, 0f, 0f);
        var cameraObject = new SceneObject(world, "DecorationCamera");
        cameraObject.transform.SetParent(pivot.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.depth = CameraDepth;
        camera.fieldOfView = 62f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.96f, 0.90f, 0.80f, 1f);
        camera.farClipPlane = 60f;
        var control = cameraRoot.AddComponent<MainMenu_Camera>();
        control._rotateCamera = pivot.transform;
        control._currentCamera = camera;
        control._rotateSpeed = SwingSpeed;
        control._dragSensivityX = DragSensitivity;
        built.Camera = control;
        return built;
    }
}
