/*
 * Builds a small mini-game scene entirely in code and hands it back as one inactive object tree.
 * Build creates the root with its manager first, then hangs a camera, a corner of three meshes and
 * a title canvas under it. The manager receives its settings, the camera and the canvas by direct
 * assignment, so nothing has to be looked up by name. Colours and the carpet texture come from
 * StartScene, and the caller has to activate the returned root.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.UI;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Content;

/// <summary>
/// The stand-in mini game until the carpet game arrives: the lit shop corner with the rolled red carpet and
/// the teal crate, seen by its own camera, and the title "CarpetShop" on its own canvas.
/// </summary>
public static class TemplateMiniGame
{
    public static SceneObject Build()
    {
        var root = new SceneObject("TemplateMiniGame");
        var manager = root.AddComponent<TemplateMiniGameManager>();
        manager._gameType = MiniGameTypes.CarpetCleaning;
        manager._ambientColor = Color.black;
        manager._useSkyboxAsEnvironmentLightning = true;
        manager._useFog = false;
        manager._useCustomShadowDistance = false;
        manager._endGameScore = 0;
        manager._endgameGainScoreFeedbackTypes = [FeedbackType.ImageParticleFeedback];
        manager._hasRewardedObjects = false;

        var cameraObject = new SceneObject("MiniGame Camera");
        cameraObject.transform.SetParent(root.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = StartScene.Sky;
        camera.fieldOfView = 40f;
        camera.depth = 0;
        int uiLayer = FrameworkScene.UiLayer;
        // The check matters because C# masks shift counts: with -1, 1 << -1 equals 1 << 31, and
        // layer 31 would be dropped instead.
        if (uiLayer >= 0) camera.cullingMask &= ~(1 << uiLayer);
        cameraObject.transform.position = new Vector3(0f, 5.5f, -10f);
        // The view drops 5.3 units over 10.6 in depth, a downward tilt of about 26.6 degrees.
        cameraObject.transform.LookAt(new Vector3(0f, 0.2f, 0.6f));
        manager._camera = camera;

        var corner = new SceneObject("Shop Corner");
        corner.transform.SetParent(root.transform, false);
        AddMesh(corner, "Floor", MeshBuilder.CreatePlane(14f, 14f, 4, 4), StartScene.Floor, Vector3.Zero, Quaternion.Identity);
        // The roll of 90 degrees applies before the yaw of 20, so the cylinder is tipped over
        // first and then turned on the floor. Its centre height equals the 0.42 radius, so it
        // rests on y = 0.
        var carpet = AddMesh(corner, "Rolled Carpet", MeshBuilder.CreateCylinder(0.42f, 2.8f, 32), Color.white,
            new Vector3(-0.35f, 0.42f, 0.9f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 20f, 0f, MathF.PI / 2f));
        // Only the carpet gets the stripes, since AddMesh makes a new material per call.
        carpet.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = StartScene.CarpetStripes(128, 64);
        // Half the unit cube's height, 0.5, puts its underside at y = 0.
        AddMesh(corner, "Crate", MeshBuilder.CreateBox(new Vector3(1f, 1f, 1f)), StartScene.Crate,
            new Vector3(0.9f, 0.5f, -0.9f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * -25f, 0f, 0f));

        var canvas = Ui.Canvas("MiniGame Canvas", new Vector2(1080, 1920));
        canvas.transform.SetParent(root.transform, false);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        var title = Ui.Text("Title", canvas.rectTransform, "CarpetShop", 120, new Color(0.36f, 0.16f, 0.12f, 1f));
        title.bold = true;
        title.raycastTarget = false;
        var rt = title.rectTransform;
        // Anchored across the whole top edge, so a width delta of 0 means full canvas width. With
        // the pivot at the top, the box runs from 200 to 370 units below the edge.
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -200);
        rt.sizeDelta = new Vector2(0, 170);
        manager._canvas = canvas;
        FrameworkScene.SetLayer(canvas.sceneObject, uiLayer);
        // The activation shows it; until then nothing of it wakes or draws.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The pose is set after parenting, and the mesh and material stay reachable through the
    /// returned object.
    /// </summary>
    private static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = name, color = color };
        return o;
    }
}
