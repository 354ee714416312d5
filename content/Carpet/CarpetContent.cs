/*
 * Builds in code the carpet job's templates and puts them in the asset registry, where other code
 * finds them by address. Register is the entry point: it makes one inactive root, builds the
 * carpet, dust and tools beneath it, fills the two catalogues and registers the demo level last.
 * Each tool builder takes its skeleton from ToolRoot, its movement limits from SetUp, its tool
 * component from Tool and its particles from Effect, then wires the pieces into the controller and
 * the tool. Tools and carpet meet only through numbers: a painter's Group picks one of the
 * carpet's layers, and CarpetLayer picks what particles collide with, so both sides must change
 * together.
 */
using Game.Carpet;
using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;
using Platform.Assets;
using Platform.Deformers;
using Platform.Math;
using Platform.Painting;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>
/// The carpet job's assets: the textures, the Classic carpet and its catalogue, the dust, the five tool
/// templates and their catalogue, and the demo level, all registered by address. Templates are inactive
/// objects kept across scene loads.
/// </summary>
public static partial class CarpetContent
{
    public const string CarpetDataAddress = "Carpet/CarpetData";
    public const string ToolDataAddress = "Carpet/ToolData";
    public const string DustAddress = "Carpet/Dust";
    public const string LevelAddress = "Carpet/Levels/Level01";
    public const string CarpetLayerName = "Carpet";
    /// <summary>
    /// Used as an index on the carpet object and as a bit in collision masks, where 1 &lt;&lt; 11
    /// is 2048.
    /// </summary>
    public const int CarpetLayer = 11;
    /// <summary>
    /// The carpets draw after the other opaque meshes: their outline fades out in the texture's alpha, which
    /// blends over the floor only when the floor is drawn first (else the clear colour shows in the fade).
    /// </summary>
    public const int CarpetRenderQueue = 2450;
    /// <summary>
    /// Mesh and collider both take this size. The movement limits in SetUp are written as plain
    /// numbers that fit it, so a new size needs new limits there.
    /// </summary>
    public const float CarpetWidth = 2f, CarpetDepth = 3f;
    public const float ToolStepSize = 0.005f;

    private static readonly Color White = Color.white;

    /// <summary>Registers everything (once per engine) and returns the demo level.</summary>
    public static LevelData Register()
    {
        // Comes before the early return, so the layer has its name after a repeated call too.
        LayerMask.SetLayerName(CarpetLayer, CarpetLayerName);
        // The level is the last thing registered, so finding it means an earlier call ran to its
        // end. A repeated call then returns that level and builds no second set of templates.
        if (Assets.TryGet<LevelData>(LevelAddress, out var existing)) return existing;
        var root = new SceneObject("Carpet Templates");
        // Everything built below hangs under this one object, so keeping it across scene loads and
        // switching it off covers the whole set.
        root.world.DontDestroyOnLoad(root);
        root.SetActive(false);

        var baseTex = CarpetTextures.Base();
        var dirt = CarpetTextures.Dirt();
        var (spots, mask) = CarpetTextures.Spots();
        var blob = CarpetTextures.Blob("Carpet/Foam");
        // A texture's name doubles as its address, so renaming one in CarpetTextures also changes
        // the string that level data must use to find it.
        foreach (var t in new[] { baseTex, dirt, spots, mask, blob }) Assets.Register(t.name, t);

        var carpet = BuildCarpet(root.transform);
        // The Classic carpet comes first in the list, followed by the carpets of other shapes in
        // the order CarpetShapes returns them.
        Assets.Register(CarpetDataAddress, new CarpetData { Carpets = [carpet, .. CarpetShapes.BuildCarpets(root.transform)] });
        Assets.Register(DustAddress, BuildCollectible(root.transform, "Dust", DustArea.Classic, DustKind.Specks, maxParticles: 1000));
        var tools = new ToolData
        {
            Vacuum = BuildVacuum(root.transform),
            Hose = BuildHose(root.transform),
            Detergent = BuildDetergent(root.transform, blob),
            Brush = BuildBrush(root.transform),
            Squeegee = BuildSqueegee(root.transform),
        };
        // Receives the same ToolData object before it is registered, so whatever is added to it
        // here is in place when the catalogue can first be looked up.
        RegisterFurtherTools(tools, root.transform);
        Assets.Register(ToolDataAddress, tools);
        CarpetTransition.Register();
        CarpetLevels.Register(root.transform);
        var level = LevelDataJson.Read(LevelJson);
        Assets.Register(LevelAddress, level);
        return level;
    }

    /// <summary>The demo level as its JSON file reads: vacuum, hose, detergent, brush, squeegee.</summary>
    public const string LevelJson = """
    {
      "CarpetType": "Classic",
      "AutoRoll": false,
      "TexturesPack": {
        "Base": "Carpet/Classic/Base", "Dirt": "Carpet/Classic/Dirt", "Spot": "Carpet/Classic/Spot", "Empty": null,
        "EmptyColor": { "r": 1, "g": 1, "b": 1, "a": 0 }
      },
      "HasVacuumStage": true,
      "VacuumStages": { "Info": "Vacuum Stage", "StageType": "Vacuum", "TotalCollectible": 40, "CollectibleSystemAssetReference": "Carpet/Dust",
        "Color": { "r": 0.55, "g": 0.5, "b": 0.45, "a": 1 } },
      "ChangeCounterStages": [
        { "Info": "Hose Stage", "StageType": "ChangeCounter", "PaintableTextureType": "Dirt", "Trend": "Descending", "ErrorPercentage": 10, "Refraction": true,
          "Color": { "r": 0, "g": 0, "b": 0, "a": 0 } },
        { "Info": "Detergent Stage", "StageType": "ChangeCounter", "PaintableTextureType": "Empty", "Trend": "Ascending", "ErrorPercentage": 25, "Refraction": true,
          "Color": { "r": 0, "g": 0, "b": 0, "a": 0 } },
        { "Info": "Brush Stage", "StageType": "ChangeCounter", "PaintableTextureType": "Spot", "Trend": "Descending", "ErrorPercentage": 8, "Refraction": true,
          "Color": { "r": 0, "g": 0, "b": 0, "a": 0 }, "Masks": { "UseTextureMask": true, "Texture": "Carpet/Classic/SpotMask" } },
        { "Info": "Squeegee Stage", "StageType": "ChangeCounter", "PaintableTextureType": "Empty", "Trend": "Descending", "ErrorPercentage": 12, "Refraction": true,
          "Color": { "r": 0, "g": 0, "b": 0, "a": 0 } }
      ],
      "ToolConfigs": [ { "Type": "Vacuum" }, { "Type": "Hose" }, { "Type": "Detergent" }, { "Type": "Brush" }, { "Type": "Squeegee" } ],
      "CharacterInfoSection": { "Name": "Grandma Rose", "GoodComment": "Like new! My cat will never know.", "BadComment": "Hmm, I can still see the tea stain..." }
    }
    """;

    /// <summary>
    /// Assembles the Classic carpet on a single object: mesh and material, collider, paintable
    /// layers, then the components that work on them. FillFromOwnComponents must stay last, because
    /// a component added after it would not be there when the carpet looks over its own object.
    /// </summary>
    private static MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Carpet BuildCarpet(Transform parent)
    {
        var o = Inactive("Classic Carpet", parent);
        o.layer = CarpetLayer;
        // The sheet is finely divided because a deformer can only move vertices: the tools' press
        // has a radius of 0.26, and a coarse grid would have too few points within it to show a
        // dent.
        o.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateGrid(CarpetWidth, CarpetDepth, 40, 90);
        var material = new Material("Lit") { name = "Carpet", renderQueue = CarpetRenderQueue };
        material.SetColor(PaintableObject.RefractionColorProperty, new Color(1f, 1f, 1f, 0f));
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        o.AddComponent<BoxCollider>().size = new Vector3(CarpetWidth, 0.02f, CarpetDepth);
        // The layers get groups 0 to 4, and the tools' painters address them by these numbers: the
        // hose subtracts from 1, the brush from 2, the detergent lays foam on 3 and the squeegee
        // takes it off again. Group 0 starts as opaque white; the others start at alpha 0.
        for (int group = 0; group < 5; group++)
        {
            var layer = o.AddComponent<PaintableTextureLayer>();
            layer.Group = group;
            layer.Color = group == 0 ? White : new Color(1f, 1f, 1f, 0f);
        }
        o.AddComponent<PaintableObject>();
        var fade = o.AddComponent<GradualFade>();
        fade.Speed = 0.35f;
        o.AddComponent<Deformable>();
        var carpet = o.AddComponent<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Carpet>();
        carpet.CarpetType = CarpetType.Classic;
        carpet.FillFromOwnComponents();
        return carpet;
    }

    /// <summary>The parts every tool shares: root at the slide-in start, the body that follows, the finger's target.</summary>
    private static (SceneObject Root, SceneObject Body, Transform Target) ToolRoot(Transform parent, string name, float bodyY)
    {
        // Body and target start at the same local point, so a body that follows its target has no
        // gap to close at the start. Passing false to SetParent keeps their positions relative to
        // the root, which lets the whole tool be placed by moving the root.
        var root = Inactive(name, parent);
        var body = new SceneObject(name + " Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, bodyY, 0f);
        var target = new SceneObject(name + " Target");
        target.transform.SetParent(root.transform, false);
        target.transform.localPosition = new Vector3(0f, bodyY, 0f);
        return (root, body, target.transform);
    }

    /// <summary>
    /// Hands the controller the two objects made by ToolRoot and the limits common to the tools. It
    /// is generic so that the caller gets its own controller type back and can go on to set the
    /// fields only that type has.
    /// </summary>
    private static T SetUp<T>(T controller, SceneObject body, Transform target) where T : ToolControllerBase
    {
        controller._movingObject = body;
        controller._targetPosWithoutLerp = target;
        controller._sensitivity = 10f;
        // Scales the step inversely with screen height, so a drag over the same share of the
        // screen moves a tool equally far: 960 pixels at 0.005 and 1920 pixels at 0.0025 both give
        // 4.8 units. The height is the one at the time of building, and Max keeps a height of 0
        // from dividing by zero.
        controller._stepSize = ToolStepSize * 960f / System.Math.Max(1, Screen.height);
        // The carpet's edges lie at 1 and 1.5 from its centre, so these limits stop the tool 0.05
        // short of the sides and 0.1 short of the ends.
        controller._xMin = -0.95f;
        controller._xMax = 0.95f;
        controller._yMin = -1.4f;
        controller._yMax = 1.4f;
        return controller;
    }

    /// <summary>
    /// Validate runs once the three settings above it are in place. Painters, particles and the
    /// deformer are not set yet at that point; the builders assign them on the returned tool.
    /// </summary>
    private static T Tool<T>(SceneObject root, ConsumeType consume, bool deformer) where T : ToolBase, new()
    {
        var tool = root.AddComponent<T>();
        tool.ConsumeType = consume;
        tool.HasDeformer = deformer;
        tool.Efficiency = 50;
        tool.Validate();
        return tool;
    }

    /// <summary>The carpet-pressing magnet, a little above the tool's contact point so a negative factor pushes the pile down.</summary>
    private static MagnetDeformer Magnet(SceneObject body)
    {
        var press = new SceneObject("Press");
        press.transform.SetParent(body.transform, false);
        press.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        var m = press.AddComponent<MagnetDeformer>();
        m.Radius = 0.26f;
        m.Falloff = 3f;
        // At factor 0 the magnet leaves the pile alone until something drives it. With the body's
        // origin on the carpet, the centre is 0.15 up, so the sphere of radius 0.26 cuts the
        // surface in a circle of about 0.21.
        m.Factor = 0f;
        return m;
    }

    /// <summary>
    /// The vacuum has no painter: it works on the dust particles, pulling them with a force field
    /// and removing them in a kill zone.
    /// </summary>
    private static Vacuum BuildVacuum(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "Vacuum", 0.05f);
        var controller = SetUp(root.AddComponent<VacuumController>(), body, target);
        Piece(body, "Nozzle", MeshBuilder.CreateBox(new Vector3(0.36f, 0.06f, 0.12f)), new Color(0.95f, 0.35f, 0.25f), new Vector3(0, 0.03f, 0));
        Piece(body, "Tube", MeshBuilder.CreateCylinder(0.03f, 0.9f), new Color(0.85f, 0.85f, 0.9f), new Vector3(0, 0.5f, -0.1f), new Vector3(-20f, 0, 0));
        Piece(body, "Motor", MeshBuilder.CreateBox(new Vector3(0.22f, 0.3f, 0.16f)), new Color(0.2f, 0.6f, 0.95f), new Vector3(0, 0.95f, -0.25f));
        var nozzle = new SceneObject("Suction");
        nozzle.transform.SetParent(body.transform, false);
        var field = nozzle.AddComponent<ParticleForceField>();
        field.mode = ParticleForceMode.Pull;
        // The pull reaches five times as far as the collider of radius 0.12 below, so dust is
        // drawn in from 0.6 away and travels before it reaches the kill zone at the nozzle.
        field.radius = 0.6f;
        field.strength = 16f;
        field.drag = 2f;
        nozzle.AddComponent<SphereCollider>().radius = 0.12f;
        nozzle.AddComponent<ParticleKillZone>();
        // Field, collider and kill zone share this object, so its active state switches the
        // suction as a whole. It starts off.
        nozzle.SetActive(false);
        controller._forceField = field;
        controller._airEffect = Effect(body, "Air", new Color(0.85f, 0.92f, 1f, 0.35f), 0.04f, 20f);
        controller._deformer = Magnet(body);
        body.AddComponent<VacuumCleanerBehaviour>();
        var tool = Tool<Vacuum>(root, ConsumeType.Electricity, true);
        // Controller and tool must hold the same magnet; with two, the one being driven might not
        // be the one the tool knows.
        tool.Deformer = controller._deformer;
        return tool;
    }

    private static Hose BuildHose(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "Hose", 0.6f);
        var controller = SetUp(root.AddComponent<HoseController>(), body, target);
        Piece(body, "Nozzle", MeshBuilder.CreateCylinder(0.05f, 0.3f), new Color(0.85f, 0.68f, 0.25f), new Vector3(0, 0.1f, 0));
        Piece(body, "Pipe", MeshBuilder.CreateCylinder(0.035f, 1.2f), new Color(0.2f, 0.7f, 0.3f), new Vector3(0.3f, 0.4f, -0.4f), new Vector3(40f, 0, -30f));
        var painter = new SceneObject("Spray");
        painter.transform.SetParent(body.transform, false);
        var hit = painter.AddComponent<HitNearby>();
        // The body rides 0.6 above the root, so a reach of 1 spans the gap to the carpet. The
        // brush and squeegee reach only 0.3 from a starting height of 0.8, so their bodies have to
        // come down before they can paint.
        hit.MaxDistance = 1f;
        var clean = painter.AddComponent<SpherePainter>();
        clean.Radius = 0.22f;
        clean.Hardness = 0.5f;
        clean.Opacity = 0.6f;
        clean.BlendMode = PaintBlendMode.Subtract;
        clean.Group = 1;
        // Slightly wider than the cleaning sphere (0.24 against 0.22), so the wet trail extends a
        // little past the cleaned strip. It paints another group and does not disturb the dirt
        // layer.
        WetTrail(painter, 0.24f, 0.4f);
        // The controller is given the hit finder and not the painters: it is the one switch for
        // both, and it starts off so that an idle hose leaves no mark.
        hit.enabled = false;
        controller._painter = hit;
        controller._waterfallParticle = Effect(body, "Water", new Color(0.6f, 0.85f, 1f, 0.8f), 0.03f, 120f, down: true);
        return Tool<Hose>(root, ConsumeType.Water, false);
    }

    /// <summary>
    /// The detergent paints through its particles: foam falls from the cap, collides with the
    /// carpet, and each hit stamps the blob decal. The chain needs the collision settings, the hit
    /// painter and the decal painter together on the foam object.
    /// </summary>
    private static Detergent BuildDetergent(Transform parent, Texture blob)
    {
        var (root, body, target) = ToolRoot(parent, "Detergent", 0.55f);
        var controller = SetUp(root.AddComponent<DetergentController>(), body, target);
        Piece(body, "Bottle", MeshBuilder.CreateBox(new Vector3(0.16f, 0.32f, 0.1f)), new Color(0.3f, 0.8f, 0.95f), Vector3.Zero);
        Piece(body, "Cap", MeshBuilder.CreateCylinder(0.035f, 0.08f), new Color(1f, 0.45f, 0.6f), new Vector3(0, 0.2f, 0));
        Piece(body, "Label", MeshBuilder.CreateBox(new Vector3(0.165f, 0.12f, 0.105f)), new Color(1f, 0.95f, 0.6f), Vector3.Zero);
        var foam = Effect(body, "Foam", new Color(1f, 1f, 1f, 0.9f), 0.06f, 60f, down: true);
        // The bottle pours tipped on its side (turned -90 degrees about its depth axis): the foam leaves the cap
        // along the bottle's width, which then points down, so it lands under the bottle and not beside it.
        foam.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        // Replaces the downward turn made by Effect. Turning 90 degrees about y points the cone
        // along the body's +x, and the bottle's tilt of -90 degrees about z then carries +x to -y,
        // which is down.
        foam.transform.localRotation = EulerMath.FromEuler(new Vector3(0f, 90f, 0f));
        foam.shape.angle = 20f;
        EndOnCarpet(foam);
        foam.gravityModifier = 1f;
        // Relies on the collisions switched on by EndOnCarpet. Since a particle dies where it
        // touches, a drop does not go on to stamp further spots.
        foam.sceneObject.AddComponent<ParticleHitPainter>();
        var decal = foam.sceneObject.AddComponent<DecalPainter>();
        decal.Size = new Vector3(0.27f, 0.27f, 0.27f);
        decal.Shape = blob;
        // Foam at alpha 0.55 however often it is laid, so the carpet under it stays visible.
        decal.Opacity = 0.8f;
        decal.Color = new Color(1f, 1f, 1f, 0.55f);
        // Replace moves the layer towards the colour instead of adding to it. At opacity 0.8 and
        // full shape strength, alpha goes from 0 to 0.44, then to 0.528, nearing 0.55 without
        // passing it.
        decal.BlendMode = PaintBlendMode.Replace;
        decal.Group = 3;
        controller._detergentParticle = foam;
        var tool = Tool<Detergent>(root, ConsumeType.Detergent, false);
        tool._customizableDecal = decal;
        tool._detergentParticle = foam;
        return tool;
    }

    private static Brush BuildBrush(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "Brush", 0.8f);
        var controller = SetUp(root.AddComponent<BrushController>(), body, target);
        Piece(body, "Block", MeshBuilder.CreateBox(new Vector3(0.3f, 0.08f, 0.14f)), new Color(0.72f, 0.5f, 0.3f), new Vector3(0, 0.08f, 0));
        Piece(body, "Bristles", MeshBuilder.CreateBox(new Vector3(0.28f, 0.05f, 0.12f)), new Color(1f, 0.85f, 0.3f), new Vector3(0, 0.025f, 0));
        var hit = body.AddComponent<HitNearby>();
        hit.MaxDistance = 0.3f;
        var sphere = body.AddComponent<SpherePainter>();
        sphere.Radius = 0.18f;
        sphere.Hardness = 0.6f;
        // At opacity 0 the painter removes nothing, even in contact. The controller and the tool
        // both receive this same sphere below, so a change of strength made through either is seen
        // by the other.
        sphere.Opacity = 0f;
        sphere.BlendMode = PaintBlendMode.Subtract;
        sphere.Group = 2;
        controller._painter = sphere;
        controller._particleSystem = Effect(body, "Suds", new Color(1f, 1f, 1f, 0.8f), 0.05f, 30f);
        // The system is started first and its emission then cut, so it runs without producing
        // suds. Enabling emission is then enough to show them, with no further call to Play.
        controller._particleSystem.Play(true);
        controller._particleSystem.emission.enabled = false;
        controller._deformer = Magnet(body);
        var tool = Tool<Brush>(root, ConsumeType.None, true);
        tool._paintSphere = sphere;
        tool.Deformer = controller._deformer;
        return tool;
    }

    private static Squeegee BuildSqueegee(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "Squeegee", 0.8f);
        var controller = SetUp(root.AddComponent<SqueegeController>(), body, target);
        Piece(body, "Blade", MeshBuilder.CreateBox(new Vector3(0.5f, 0.05f, 0.04f)), new Color(0.15f, 0.15f, 0.2f), new Vector3(0, 0.025f, 0));
        Piece(body, "Handle", MeshBuilder.CreateCylinder(0.025f, 0.7f), new Color(0.95f, 0.8f, 0.2f), new Vector3(0, 0.35f, -0.2f), new Vector3(-35f, 0, 0));
        var hit = body.AddComponent<HitNearby>();
        hit.MaxDistance = 0.3f;
        var sphere = body.AddComponent<SpherePainter>();
        sphere.Radius = 0.22f;
        sphere.Hardness = 0.8f;
        sphere.Opacity = 0.9f;
        sphere.BlendMode = PaintBlendMode.Subtract;
        // The same group as the detergent's decal. In the demo level the detergent stage counts
        // this layer upwards and the squeegee stage counts it down, so the two numbers must match.
        sphere.Group = 3;
        controller._splash = SqueegeeSplash(body);
        controller._deformer = Magnet(body);
        SqueegeeDrip(body);
        var tool = Tool<Squeegee>(root, ConsumeType.None, true);
        tool._customizablePainter = sphere;
        tool.Deformer = controller._deformer;
        return tool;
    }

    /// <summary>
    /// The wet trail a water tool leaves on the fade layer. Replace towards a see-through tint: passing again
    /// keeps the trail at its tint instead of darkening it.
    /// </summary>
    private static SpherePainter WetTrail(SceneObject painter, float radius, float hardness)
    {
        var wet = painter.AddComponent<SpherePainter>();
        wet.Radius = radius;
        wet.Hardness = hardness;
        // Each pass covers half the remaining distance to the tint: alpha goes from 0 to 0.175,
        // then to 0.2625, and stays below 0.35.
        wet.Opacity = 0.5f;
        wet.Color = new Color(0.1f, 0.12f, 0.2f, 0.35f);
        wet.BlendMode = PaintBlendMode.Replace;
        wet.Group = FadeGroup;
        return wet;
    }

    /// <summary>Each particle of <paramref name="ps"/> ends where it touches the carpet.</summary>
    private static void EndOnCarpet(ParticleSystem ps)
    {
        ps.collision.enabled = true;
        ps.collision.mode = ParticleCollisionMode.Kill;
        // The mask holds the carpet's layer alone, so objects on other layers do not end the
        // particles.
        ps.collision.collidesWith = 1 << CarpetLayer;
    }

    /// <summary>A squeegee's splash: one burst of drops, not a stream.</summary>
    private static ParticleSystem SqueegeeSplash(SceneObject body)
    {
        // A rate of 0 leaves the burst below as the only source of drops. Effect sets looping on,
        // so it has to be turned off afterwards, or the 30 drops would repeat with each cycle.
        var splash = Effect(body, "Splash", new Color(0.7f, 0.9f, 1f, 0.8f), 0.04f, 0f);
        splash.loop = false;
        splash.emission.SetBursts(new ParticleBurst(0f, 30));
        return splash;
    }

    /// <summary>A squeegee's behaviour on the carpet, dripping as it wipes.</summary>
    private static void SqueegeeDrip(SceneObject body)
    {
        var behaviour = body.AddComponent<SqueegeBehaviour>();
        behaviour._layerMask = 1 << CarpetLayer;
        behaviour._splashParticle = Effect(body, "Drip", new Color(0.7f, 0.9f, 1f, 0.8f), 0.03f, 25f, down: true);
    }

    /// <summary>A template root: stored inactive, so that its copies start hidden.</summary>
    private static SceneObject Inactive(string name, Transform parent)
    {
        var o = new SceneObject(name);
        // Each template is switched off itself, because the inactive state it gets from the shared
        // root would not follow a copy placed elsewhere. It also means the builders add and wire
        // components while the object is off.
        o.SetActive(false);
        o.transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// Makes a looping cone of particles that waits for a call to Play. Speed times lifetime sets
    /// the reach: a downward stream covers 2 * 0.6 = 1.2 units before gravity, enough for the hose
    /// at 0.6, while the others drift 0.3.
    /// </summary>
    private static ParticleSystem Effect(SceneObject parent, string name, Color color, float size, float rate, bool down = false)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        // The cone emits along the object's forward axis, and 90 degrees about x turns that axis
        // straight down.
        if (down) o.transform.localRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = true;
        ps.startLifetime = 0.6f;
        ps.startSpeed = down ? 2f : 0.5f;
        ps.startSize = size;
        ps.startColor = color;
        // In world space, particles already emitted stay where they are when the tool moves on,
        // instead of being dragged along with it.
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.angle = 12f;
        ps.shape.radius = 0.03f;
        // Ample for a steady stream: the fastest one here, water at 120 a second living 0.6 s,
        // keeps about 72 particles alive.
        ps.maxParticles = 300;
        ps.material = new Material("Particle") { name = name, transparent = true, mainTexture = CarpetTextures.Blob("Carpet/Particle/" + name, 32) };
        return ps;
    }
}
