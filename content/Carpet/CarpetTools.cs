/*
 * Builds ten cleaning tools entirely in code: meshes, particle effects, paint triggers and trigger
 * zones. Each builder takes a root, body and target from ToolRoot, adds and sets up the tool's
 * controller, hangs the parts on the body, hands the moving or switchable ones to the controller's
 * fields, and finishes by adding the tool component that it returns. RegisterFurtherTools stores
 * those results in ToolData and then registers the catalogue by address, so the builders have to
 * run before that loop. What cleans differs per tool: sphere painters work on numbered paint
 * groups, the watering can stamps decals where drops land, and the blower, flame thrower, hand
 * vacuum and scraper act on particles through force fields or kill zones.
 */
using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;
using Platform.Assets;
using Platform.Math;
using Platform.Painting;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>
/// The ten further tool templates (rotary, water jet, power jet, oxygen booster, metal squeegee, watering
/// can, blower, flame thrower, hand vacuum, scraper), each an inactive object carrying its controller and
/// then its tool, and every template of the catalogue registered under its own address as well.
/// </summary>
public static partial class CarpetContent
{
    /// <summary>
    /// ToolAddress appends the enum member's name to this, so renaming a ToolType member changes
    /// the address its template is found under.
    /// </summary>
    public const string ToolAddressPrefix = "Carpet/Tools/";

    /// <summary>The address of a kind's template, e.g. "Carpet/Tools/Rotary".</summary>
    public static string ToolAddress(ToolType kind) => ToolAddressPrefix + kind;

    /// <summary>The paint groups of the carpet's layers.</summary>
    public const int DirtGroup = 1, SpotGroup = 2, EmptyGroup = 3, FadeGroup = 4;

    /// <summary>
    /// Fills the ToolData slots first and registers addresses second, because the loop below asks
    /// the same ToolData for its templates. A tool assigned after the loop would get no address.
    /// </summary>
    private static void RegisterFurtherTools(ToolData tools, Transform parent)
    {
        tools.Rotary = BuildRotary(parent);
        tools.JetWater = BuildJetWater(parent);
        tools.PowerJet = BuildPowerJet(parent);
        tools.OxygenBooster = BuildOxygenBooster(parent);
        tools.MetalSqueegee = BuildMetalSqueegee(parent);
        tools.WateringCan = BuildWateringCan(parent);
        tools.Blower = BuildBlower(parent);
        tools.FlameThrower = BuildFlameThrower(parent);
        tools.Tyson = BuildTyson(parent);
        tools.Scraper = BuildScraper(parent);
        // Walks the whole enum, not just the ten built above, so templates put into tools earlier
        // are registered here too. A kind for which Get returns null is skipped and has no
        // address.
        foreach (var kind in Enum.GetValues<ToolType>())
            if (tools.Get(kind) is { } template) Assets.Register(ToolAddress(kind), template);
        // These are not tools but the loose particles that some tools act on, specks to be blown
        // about and gum to be burnt or scraped off. They use the same dust area but keep separate
        // addresses and kinds.
        RegisterDust(BlownDustAddress, DustArea.Classic, DustKind.BlownSpecks, parent);
        RegisterDust(GumAddress, DustArea.Classic, DustKind.Gum, parent);
    }

    /// <summary>A hit-nearby trigger with one sphere painter on a new child of <paramref name="parent"/>.</summary>
    private static (HitNearby Hit, SpherePainter Sphere) SpherePaint(SceneObject parent, string name, Vector3 at, float maxDistance,
        float radius, float hardness, float opacity, PaintBlendMode blend, int group, Color? color = null)
    {
        // Trigger and painter go on one new object, so a caller can switch both off through the
        // object or stop only the trigger through hit.enabled. The caller gets both components
        // back because controllers want the trigger while tools want the sphere.
        var o = Pivot(parent, name, at);
        var hit = o.AddComponent<HitNearby>();
        hit.MaxDistance = maxDistance;
        var sphere = o.AddComponent<SpherePainter>();
        sphere.Radius = radius;
        sphere.Hardness = hardness;
        sphere.Opacity = opacity;
        sphere.BlendMode = blend;
        sphere.Group = group;
        // Only a painter that lays something down passes a colour; with null the painter keeps the
        // colour it was created with, as the subtracting ones here do.
        if (color is { } c) sphere.Color = c;
        return (hit, sphere);
    }

    /// <summary>A trigger collider that ends every particle touching it (gum under a flame or a blade, dust at a nozzle).</summary>
    private static SceneObject KillZone(SceneObject parent, string name, Vector3 at, Collider collider)
    {
        // The zone is the object the collider already sits on; no further one is made. Callers
        // create that object, add the collider shape they need and pass it in, and it is renamed
        // and moved under the parent here.
        var o = collider.sceneObject;
        o.name = name;
        // Passing false keeps the local values instead of the world pose, and the next line then
        // sets the position relative to the parent. The zone therefore travels with the tool's
        // body.
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = at;
        collider.isTrigger = true;
        o.AddComponent<ParticleKillZone>();
        return o;
    }

    /// <summary>
    /// A scrubbing disc that works on the spot layer. Its paint trigger is handed over switched
    /// off, and its handle hangs on a pivot of its own so that the controller can tilt it without
    /// moving the disc.
    /// </summary>
    private static Rotary BuildRotary(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "Rotary", 0.02f);
        var controller = SetUp(root.AddComponent<RotaryController>(), body, target);
        var teal = new Color(0.16f, 0.66f, 0.72f);
        // The pad is 0.03 high and centred at 0.015, so its underside lies exactly at the body's
        // origin. The deck and motor are stacked upwards from there.
        Piece(body, "Pad", MeshBuilder.CreateCylinder(0.3f, 0.03f, 28), new Color(0.86f, 0.28f, 0.22f), new Vector3(0f, 0.015f, 0f));
        Piece(body, "Deck", MeshBuilder.CreateCylinder(0.32f, 0.06f, 28), Paint.DarkSteel, new Vector3(0f, 0.06f, 0f));
        Piece(body, "Bumper", Torus(0.32f, 0.025f, 28, 8), Paint.Rubber, new Vector3(0f, 0.06f, 0f));
        Piece(body, "Motor", Frustum(0.2f, 0.15f, 0.2f, 24), teal, new Vector3(0f, 0.19f, 0f));
        Piece(body, "Motor Cap", MeshBuilder.CreateSphere(0.15f, 20, 10), teal, new Vector3(0f, 0.28f, 0f));
        Piece(body, "Badge", MeshBuilder.CreateBox(new Vector3(0.1f, 0.05f, 0.02f)), Paint.White, new Vector3(0f, 0.2f, -0.17f), new Vector3(12f, 0f, 0f));
        // The handle rises towards the player from a pivot at the back of the motor; a press tilts it up.
        var holder = Pivot(body, "Holder", new Vector3(0f, 0.22f, -0.12f));
        // Given relative to the holder, not the body: with the holder at (0, 0.22, -0.12) the bar
        // ends up at (0, 0.84, -0.78) on the body. Every handle part is placed from this point, so
        // moving it moves the bar, grips and switch box together.
        var top = new Vector3(0f, 0.62f, -0.66f);
        Rod(holder, "Shaft", 0.025f, Vector3.Zero, top, Paint.Steel);
        Piece(holder, "Yoke", MeshBuilder.CreateBox(new Vector3(0.16f, 0.06f, 0.06f)), Paint.DarkSteel, Vector3.Zero);
        Rod(holder, "Bar", 0.022f, top + new Vector3(-0.26f, 0f, 0f), top + new Vector3(0.26f, 0f, 0f), Paint.Steel);
        Rod(holder, "Grip L", 0.032f, top + new Vector3(-0.27f, 0f, 0f), top + new Vector3(-0.14f, 0f, 0f), Paint.Rubber);
        Rod(holder, "Grip R", 0.032f, top + new Vector3(0.14f, 0f, 0f), top + new Vector3(0.27f, 0f, 0f), Paint.Rubber);
        Piece(holder, "Switch Box", MeshBuilder.CreateBox(new Vector3(0.1f, 0.07f, 0.08f)), teal, top + new Vector3(0f, 0.02f, 0.02f));
        controller._holder = holder;
        // The brush radius of 0.3 equals the pad's, so the scrubbed area matches the disc that is
        // seen. Subtracting at opacity 0.55 takes off less per hit than the jets do at 0.9 or 1.
        var (hit, sphere) = SpherePaint(body, "Scrub", new Vector3(0f, 0.12f, 0f), 0.4f, 0.3f, 0.55f, 0.55f, PaintBlendMode.Subtract, SpotGroup);
        // With the trigger disabled the disc paints nothing merely by being present; the
        // controller holds the reference through which it can be switched on.
        hit.enabled = false;
        controller._p3dHitNearby = hit;
        _ = sphere;
        return Tool<Rotary>(root, ConsumeType.Electricity, false);
    }

    /// <summary>
    /// Two complete jets side by side, each one object holding its trigger, painter, wet trail,
    /// spray and mist. The controller receives the two objects rather than their components, so a
    /// jet is switched as a whole.
    /// </summary>
    private static JetWater BuildJetWater(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "JetWater", 0.38f);
        var controller = SetUp(root.AddComponent<WaterJetController>(), body, target);
        var yellow = new Color(0.98f, 0.77f, 0.16f);
        // A twin-nozzle bar low over the carpet, the lance rising to the gun towards the player.
        Piece(body, "Nozzle Bar", MeshBuilder.CreateBox(new Vector3(0.3f, 0.04f, 0.05f)), Paint.DarkSteel, new Vector3(0f, -0.15f, 0f));
        Piece(body, "Nozzle L", Frustum(0.025f, 0.018f, 0.06f, 12), Paint.Brass, new Vector3(-0.11f, -0.18f, 0f));
        Piece(body, "Nozzle R", Frustum(0.025f, 0.018f, 0.06f, 12), Paint.Brass, new Vector3(0.11f, -0.18f, 0f));
        // Anchor for the gun, grip, trigger, lance end and hose start, all placed as offsets from
        // it. The nozzles, in contrast, are placed from the body's origin, so the gun can be moved
        // without shifting what gets cleaned.
        var gun = new Vector3(0.16f, 0.12f, -0.62f);
        Rod(body, "Lance", 0.02f, new Vector3(0f, -0.15f, 0f), gun + new Vector3(-0.02f, 0f, 0.1f), Paint.Steel);
        Piece(body, "Gun", MeshBuilder.CreateBox(new Vector3(0.1f, 0.1f, 0.26f)), yellow, gun, new Vector3(-20f, 14f, 0f));
        Piece(body, "Grip", MeshBuilder.CreateBox(new Vector3(0.07f, 0.18f, 0.08f)), Paint.Rubber, gun + new Vector3(0.03f, -0.08f, -0.1f), new Vector3(25f, 14f, 0f));
        Piece(body, "Trigger", MeshBuilder.CreateBox(new Vector3(0.025f, 0.08f, 0.03f)), new Color(0.9f, 0.25f, 0.2f), gun + new Vector3(0.02f, -0.07f, 0f), new Vector3(25f, 14f, 0f));
        Rod(body, "Hose", 0.024f, gun + new Vector3(0.04f, -0.1f, -0.12f), new Vector3(0.6f, -0.36f, -1.3f), new Color(0.2f, 0.35f, 0.8f));
        var jets = new List<SceneObject>();
        SpherePainter? first = null;
        // The offsets match the two brass nozzles. With a brush radius of 0.12 the left jet covers
        // x from -0.23 to 0.01 and the right from -0.01 to 0.23, so they overlap by 0.02 in the
        // middle. Moving them further apart than 0.24 would leave an uncleaned stripe.
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            var (hit, sphere) = SpherePaint(body, x < 0 ? "Jet L" : "Jet R", new Vector3(x, -0.2f, 0f), 0.6f, 0.12f, 1f, 0.9f, PaintBlendMode.Subtract, DirtGroup);
            // Keeps the sphere of the first pass, x = -0.11, which is Jet L. That is the one
            // handed to the tool below; Jet R's painter is not passed on.
            first ??= sphere;
            WetTrail(hit.sceneObject, 0.13f, 0.5f);
            var spray = Effect(hit.sceneObject, "Jet Spray", new Color(0.8f, 0.93f, 1f, 0.95f), 0.035f, 120f, down: true);
            // The effects start by themselves when their object becomes active, which is why the
            // jet object is switched off at the end of the loop and no particle reference is given
            // to the controller.
            spray.playOnAwake = true;
            spray.startSpeed = 3f;
            // At speed 3 a drop covers about 3 x 0.12 = 0.36 before it dies, so speed and lifetime
            // together set the length of the visible jet. Change one and the other has to follow
            // to keep the spray ending at the same height.
            spray.startLifetime = 0.12f;
            spray.shape.angle = 6f;
            spray.shape.radius = 0.005f;
            var mist = Effect(hit.sceneObject, "Jet Mist", new Color(0.88f, 0.96f, 1f, 0.6f), 0.1f, 35f);
            mist.playOnAwake = true;
            // Relative to the jet, which is itself at y -0.2, so the mist rises from about -0.36
            // below the body's origin, near the end of the spray.
            mist.transform.localPosition = new Vector3(0f, -0.16f, 0f);
            mist.startSpeed = 0.6f;
            mist.startLifetime = 0.4f;
            mist.shape.angle = 60f;
            mist.sizeOverLifetime.enabled = true;
            mist.sizeOverLifetime.curve = new ParticleCurve(0.5f, 1.6f);
            mist.colorOverLifetime.enabled = true;
            mist.colorOverLifetime.gradient = new ParticleGradient(Color.white, new Color(1f, 1f, 1f, 0f));
            // Switched off only after everything has been attached. This stops painting, trail and
            // both effects at once, and the template starts with its jets shut.
            hit.sceneObject.SetActive(false);
            jets.Add(hit.sceneObject);
        }
        controller._gameObjects = jets.ToArray();
        var tool = Tool<JetWater>(root, ConsumeType.Water, false);
        tool._overridableCleaner = first;
        return tool;
    }

    /// <summary>
    /// Unlike the twin water jet, this tool has one painter in the centre under the hood and purely
    /// visual sprays around it. Painting and effects are handed over separately, so the controller
    /// has to switch both.
    /// </summary>
    private static PowerJet BuildPowerJet(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "PowerJet", 0.03f);
        var controller = SetUp(root.AddComponent<PowerJetController>(), body, target);
        var orange = new Color(0.96f, 0.45f, 0.14f);
        // A round surface cleaner: the hood on little wheels, its spinning jets under it, a handle with a trigger.
        Piece(body, "Skirt", Frustum(0.24f, 0.23f, 0.03f, 28), Paint.Rubber, new Vector3(0f, 0.02f, 0f));
        Piece(body, "Hood", Frustum(0.23f, 0.17f, 0.09f, 28), orange, new Vector3(0f, 0.08f, 0f));
        Piece(body, "Dome", MeshBuilder.CreateSphere(0.12f, 20, 10), new Color(0.98f, 0.6f, 0.3f), new Vector3(0f, 0.13f, 0f));
        Piece(body, "Swivel", MeshBuilder.CreateCylinder(0.035f, 0.06f, 12), Paint.Steel, new Vector3(0f, 0.24f, 0f));
        foreach (var (wx, wz) in new[] { (-0.18f, -0.12f), (0.18f, -0.12f), (-0.18f, 0.12f), (0.18f, 0.12f) })
            Piece(body, "Wheel", MeshBuilder.CreateCylinder(0.03f, 0.02f, 12), Paint.Rubber, new Vector3(wx, 0.03f, wz), new Vector3(0f, 0f, 90f));
        var grip = new Vector3(0f, 0.5f, -0.78f);
        Rod(body, "Handle", 0.022f, new Vector3(0f, 0.25f, 0f), grip, Paint.Steel);
        Rod(body, "Grip Bar", 0.03f, grip + new Vector3(-0.14f, 0f, 0f), grip + new Vector3(0.14f, 0f, 0f), Paint.Rubber);
        Piece(body, "Trigger Box", MeshBuilder.CreateBox(new Vector3(0.08f, 0.08f, 0.1f)), orange, grip + new Vector3(0f, -0.05f, 0.06f));
        // The pivot sits at the lever's hinge and starts turned by 120 degrees; the controller
        // moves the lever by turning this pivot.
        var trigger = Pivot(body, "Trigger", grip + new Vector3(0f, -0.09f, 0.06f), new Vector3(0f, 0f, 120f));
        // The lever is 0.1 long and shifted by 0.05, half its length, so that one end lies on the
        // pivot. Centred on it, the lever would spin about its middle instead of swinging.
        Piece(trigger, "Lever", MeshBuilder.CreateBox(new Vector3(0.1f, 0.022f, 0.03f)), new Color(0.9f, 0.2f, 0.2f), new Vector3(0.05f, 0f, 0f));
        controller._trigger = trigger;
        var jets = new List<ParticleSystem>();
        // The sign mirrors both position and heading: -1 gives x = -0.2 with a yaw of -90 degrees,
        // 1 gives x = 0.2 with a yaw of 90, so each spray leaves the hood outwards on its own
        // side.
        foreach (float side in new[] { -1f, 1f })
        {
            var spray = Effect(body, side < 0 ? "Jet Spray L" : "Jet Spray R", new Color(0.8f, 0.93f, 1f, 0.8f), 0.035f, 70f);
            spray.transform.localPosition = new Vector3(0.2f * side, 0.04f, 0f);
            spray.transform.localRotation = EulerMath.FromEuler(new Vector3(-20f, 90f * side, 0f));
            spray.startSpeed = new MinMaxFloat(0.8f, 1.4f);
            spray.startLifetime = 0.3f;
            spray.gravityModifier = 0.6f;
            spray.shape.angle = 25f;
            jets.Add(spray);
        }
        var hoodMist = Effect(body, "Hood Mist", new Color(0.9f, 0.97f, 1f, 0.5f), 0.06f, 40f);
        hoodMist.transform.localPosition = new Vector3(0f, 0.03f, -0.22f);
        hoodMist.transform.localRotation = EulerMath.FromEuler(new Vector3(-160f, 0f, 0f));
        hoodMist.startSpeed = 0.7f;
        hoodMist.shape.angle = 35f;
        hoodMist.sizeOverLifetime.enabled = true;
        hoodMist.sizeOverLifetime.curve = new ParticleCurve(0.6f, 1.5f);
        jets.Add(hoodMist);
        // Despite the name, this array holds particle systems, whereas the water jet's field of
        // the same name holds scene objects. It carries the two side sprays and the hood mist,
        // which are played and stopped rather than activated.
        controller._gameObjects = jets.ToArray();
        var (hit, sphere) = SpherePaint(body, "Clean", new Vector3(0f, 0.1f, 0f), 0.4f, 0.15f, 0.7f, 1f, PaintBlendMode.Subtract, DirtGroup);
        WetTrail(hit.sceneObject, 0.22f, 0.4f);
        // Only the trigger is disabled, not its object, so the controller switches cleaning
        // through the component it is given on the next line.
        hit.enabled = false;
        controller._p3dHitNearby = hit;
        var tool = Tool<PowerJet>(root, ConsumeType.Water, false);
        tool._overridableCleaner = sphere;
        return tool;
    }

    /// <summary>
    /// Lays foam down instead of taking dirt off: its painter replaces paint in EmptyGroup, the
    /// same group that the metal squeegee subtracts from. The roll, soap effect and trigger go to
    /// the controller, the sphere to the tool.
    /// </summary>
    private static OxygenBooster BuildOxygenBooster(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "OxygenBooster", 0.02f);
        var controller = SetUp(root.AddComponent<OxygenBoosterController>(), body, target);
        var blue = new Color(0.36f, 0.7f, 0.96f);
        // A low machine: a deck on wheels, the roll at its front, the oxygen tank and a push handle.
        Piece(body, "Deck", MeshBuilder.CreateBox(new Vector3(0.46f, 0.08f, 0.3f)), Paint.DarkSteel, new Vector3(0f, 0.07f, -0.06f));
        Piece(body, "Wheel L", MeshBuilder.CreateCylinder(0.05f, 0.04f, 14), Paint.Rubber, new Vector3(-0.24f, 0.05f, -0.16f), new Vector3(0f, 0f, 90f));
        Piece(body, "Wheel R", MeshBuilder.CreateCylinder(0.05f, 0.04f, 14), Paint.Rubber, new Vector3(0.24f, 0.05f, -0.16f), new Vector3(0f, 0f, 90f));
        Piece(body, "Tank", MeshBuilder.CreateCapsule(0.11f, 0.42f, 18, 5), blue, new Vector3(0f, 0.2f, -0.1f), new Vector3(0f, 0f, 90f));
        Piece(body, "Tank Band", MeshBuilder.CreateCylinder(0.115f, 0.05f, 18), Paint.White, new Vector3(0f, 0.2f, -0.1f), new Vector3(0f, 0f, 90f));
        Piece(body, "Valve", MeshBuilder.CreateCylinder(0.03f, 0.06f, 10), Paint.Brass, new Vector3(0.2f, 0.3f, -0.1f));
        Piece(body, "Roll Guard", MeshBuilder.CreateBox(new Vector3(0.5f, 0.03f, 0.14f)), blue, new Vector3(0f, 0.12f, 0.12f));
        // Roll body and rings share this pivot, so turning it spins them together. Its height of
        // 0.05 leaves 0.005 under the roll, whose radius is 0.045.
        var roll = Pivot(body, "Roll", new Vector3(0f, 0.05f, 0.12f));
        Piece(roll, "Roll Body", MeshBuilder.CreateCylinder(0.045f, 0.46f, 16), new Color(0.2f, 0.45f, 0.95f), Vector3.Zero, new Vector3(0f, 0f, 90f));
        // Spaces five rings evenly and symmetrically: i = 0 gives -0.18, i = 2 gives 0 and i = 4
        // gives 0.18, all within the 0.46 wide roll.
        for (int i = 0; i < 5; i++)
            Piece(roll, "Roll Ring", Torus(0.046f, 0.008f, 14, 5), Paint.White, new Vector3(-0.18f + i * 0.09f, 0f, 0f), new Vector3(0f, 0f, 90f));
        controller._roll = roll;
        var grip = new Vector3(0f, 0.5f, -0.78f);
        Rod(body, "Handle L", 0.02f, new Vector3(-0.16f, 0.1f, -0.2f), grip + new Vector3(-0.16f, 0f, 0f), Paint.Steel);
        Rod(body, "Handle R", 0.02f, new Vector3(0.16f, 0.1f, -0.2f), grip + new Vector3(0.16f, 0f, 0f), Paint.Steel);
        Rod(body, "Grip", 0.03f, grip + new Vector3(-0.18f, 0f, 0f), grip + new Vector3(0.18f, 0f, 0f), Paint.Rubber);
        var soap = Effect(body, "Soap", new Color(0.92f, 0.97f, 1f, 0.85f), 0.05f, 45f);
        soap.transform.localPosition = new Vector3(0f, 0.08f, 0.18f);
        soap.transform.localRotation = EulerMath.FromEuler(new Vector3(-70f, 0f, 0f));
        soap.startSpeed = new MinMaxFloat(0.2f, 0.5f);
        soap.startSize = new MinMaxFloat(0.03f, 0.07f);
        soap.startLifetime = new MinMaxFloat(0.6f, 1.1f);
        // Negative, so the bubbles drift slightly upwards instead of falling.
        soap.gravityModifier = -0.05f;
        soap.shape.shapeType = ParticleShapeType.Box;
        // The emitter is a strip 0.44 wide, just short of the roll's 0.46, so foam appears along
        // the whole roll and not from one point.
        soap.shape.boxSize = new Vector3(0.44f, 0.05f, 0.02f);
        soap.sizeOverLifetime.enabled = true;
        soap.sizeOverLifetime.curve = new ParticleCurve(0.4f, 1.2f);
        controller._soapParticle = soap;
        // Replace towards a see-through tint, as the detergent's foam: blending over again and again would
        // turn the soap into an opaque sheet that hides the carpet.
        var (hit, sphere) = SpherePaint(body, "Soap Paint", new Vector3(0f, 0.1f, 0.1f), 0.4f, 0.25f, 0.6f, 0.7f, PaintBlendMode.Replace, EmptyGroup,
            new Color(0.8f, 0.92f, 1f, 0.5f));
        hit.enabled = false;
        // The field is called a painter but takes the hit trigger; the sphere that does the
        // painting goes to the tool two lines further on.
        controller._painter = hit;
        var tool = Tool<OxygenBooster>(root, ConsumeType.Detergent, false);
        tool._overridableCleaner = sphere;
        return tool;
    }

    /// <summary>
    /// Wipes EmptyGroup, where the detergent and the watering can leave their paint. It consumes
    /// nothing, and one magnet is shared by the controller and the tool.
    /// </summary>
    private static MetalSqueegee BuildMetalSqueegee(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "MetalSqueegee", 0.8f);
        var controller = SetUp(root.AddComponent<MetalSqueegeeController>(), body, target);
        var red = new Color(0.86f, 0.2f, 0.24f);
        // The parts stack without gaps: the rubber edge fills y 0 to 0.02, the blade 0.02 to 0.09
        // and the clamp 0.08 to 0.12, overlapping the blade.
        Piece(body, "Edge", MeshBuilder.CreateBox(new Vector3(0.54f, 0.02f, 0.025f)), Paint.Rubber, new Vector3(0f, 0.01f, 0f));
        Piece(body, "Blade", MeshBuilder.CreateBox(new Vector3(0.56f, 0.07f, 0.02f)), Paint.Steel, new Vector3(0f, 0.055f, 0f));
        Piece(body, "Clamp", MeshBuilder.CreateBox(new Vector3(0.58f, 0.04f, 0.05f)), Paint.DarkSteel, new Vector3(0f, 0.1f, 0f));
        Piece(body, "Rivet L", MeshBuilder.CreateSphere(0.014f, 8, 6), Paint.Brass, new Vector3(-0.2f, 0.1f, -0.027f));
        Piece(body, "Rivet R", MeshBuilder.CreateSphere(0.014f, 8, 6), Paint.Brass, new Vector3(0.2f, 0.1f, -0.027f));
        Piece(body, "Socket", Frustum(0.035f, 0.025f, 0.08f, 12), Paint.DarkSteel, new Vector3(0f, 0.15f, -0.02f), new Vector3(-35f, 0f, 0f));
        Rod(body, "Handle", 0.024f, new Vector3(0f, 0.17f, -0.04f), new Vector3(0f, 0.7f, -0.78f), red);
        Piece(body, "Handle End", MeshBuilder.CreateSphere(0.03f, 10, 8), Paint.Rubber, new Vector3(0f, 0.7f, -0.78f));
        // This trigger is left enabled and is not handed to the controller, unlike the rotary's.
        // The 0.3 passed here is the reach given to the trigger, so raising it lets the blade wipe
        // from further away.
        var (hit, sphere) = SpherePaint(body, "Wipe", Vector3.Zero, 0.3f, 0.22f, 0.85f, 0.9f, PaintBlendMode.Subtract, EmptyGroup);
        _ = hit;
        controller._splash = SqueegeeSplash(body);
        // SqueegeeSplash delivers a finished effect; these lines override only gravity, speed and
        // cone angle for this blade.
        controller._splash.gravityModifier = 0.8f;
        controller._splash.startSpeed = new MinMaxFloat(0.8f, 1.6f);
        controller._splash.shape.angle = 40f;
        controller._deformer = Magnet(body);
        SqueegeeDrip(body);
        var tool = Tool<MetalSqueegee>(root, ConsumeType.None, true);
        tool._overridableCleaner = sphere;
        // Must be the same object the controller received, so that both act on a single magnet.
        tool.Deformer = controller._deformer;
        return tool;
    }

    /// <summary>
    /// Paints through its particles instead of a sphere: drops that land stamp a decal into
    /// EmptyGroup. There is therefore no hit trigger to switch, and stopping the water stops the
    /// painting.
    /// </summary>
    private static WateringCan BuildWateringCan(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "WateringCan", 0.75f);
        var controller = SetUp(root.AddComponent<WateringCanController>(), body, target);
        var green = new Color(0.32f, 0.74f, 0.38f);
        // Modelled pouring (the rose over the finger's point); it rests turned back upright.
        var can = Pivot(body, "Can", Vector3.Zero, new Vector3(0f, 0f, 35f));
        // Centre of the tank, pushed 0.3 to the side so that the rose, not the tank, lies near the
        // body's origin. Tank, rim, lid and handle are offsets from it, while the rose end is
        // placed from the pivot, so moving the centre stretches the spout.
        var c = new Vector3(0.3f, 0.05f, 0f);
        Piece(can, "Tank", MeshBuilder.CreateCylinder(0.14f, 0.26f, 22), green, c);
        Piece(can, "Rim", Torus(0.14f, 0.015f, 22, 6), new Color(0.24f, 0.6f, 0.3f), c + new Vector3(0f, 0.13f, 0f));
        Piece(can, "Top", MeshBuilder.CreateCylinder(0.13f, 0.02f, 22), new Color(0.24f, 0.6f, 0.3f), c + new Vector3(0f, 0.125f, 0f));
        var handle = Piece(can, "Handle", Torus(0.1f, 0.016f, 18, 6), green, c + new Vector3(0.05f, 0.1f, 0f), new Vector3(90f, 0f, 0f));
        _ = handle;
        Rod(can, "Spout", 0.022f, c + new Vector3(-0.12f, -0.06f, 0f), new Vector3(-0.04f, 0.14f, 0f), green);
        var rose = Piece(can, "Rose", Frustum(0.028f, 0.05f, 0.05f, 14), Paint.Brass, new Vector3(-0.06f, 0.17f, 0f), new Vector3(0f, 0f, 68f));
        var water = Effect(can, "Water", new Color(0.6f, 0.82f, 1f, 0.85f), 0.03f, 110f);
        water.transform.localPosition = new Vector3(-0.08f, 0.18f, 0f);
        water.transform.localRotation = EulerMath.FromEuler(new Vector3(0f, -90f, 0f));
        water.startSpeed = new MinMaxFloat(0.5f, 0.9f);
        water.startLifetime = 1.2f;
        water.gravityModifier = 1f;
        water.shape.angle = 14f;
        water.shape.radius = 0.035f;
        // The drops have to end on the carpet for the painter added next to have landings to work
        // with. Both painting components sit on the particle object itself for the same reason.
        EndOnCarpet(water);
        water.sceneObject.AddComponent<ParticleHitPainter>();
        var decal = water.sceneObject.AddComponent<DecalPainter>();
        decal.Size = new Vector3(0.22f, 0.22f, 0.22f);
        decal.Shape = CarpetTextures.Blob("Carpet/WaterDrop");
        decal.Opacity = 0.8f;
        // Water at alpha 0.5 however often the drops land (replacing, as the detergent's foam does).
        decal.Color = new Color(0.55f, 0.7f, 0.9f, 0.5f);
        decal.BlendMode = PaintBlendMode.Replace;
        decal.Group = EmptyGroup;
        _ = rose;
        controller._waterParticle = water;
        // Works against the can's own 35 degrees about the same axis: 35 - 30 leaves 5, almost
        // upright. Turning the body back to 0 brings out the modelled pouring pose.
        body.transform.localRotation = EulerMath.FromEuler(new Vector3(0f, 0f, -30f));
        var tool = Tool<WateringCan>(root, ConsumeType.Water, false);
        tool._customizableDecal = decal;
        // The water effect goes to both sides, as the controller's water and as the tool's
        // detergent particle, and no sphere cleaner is set because the decal takes that role.
        tool._detergentParticle = water;
        return tool;
    }

    /// <summary>
    /// Paints nothing. It moves loose dust with a pushing force field, and the air effect is only
    /// what the player sees of it.
    /// </summary>
    private static Blower BuildBlower(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "Blower", 0.12f);
        var controller = SetUp(root.AddComponent<BlowerController>(), body, target);
        var orange = new Color(1f, 0.56f, 0.12f);
        // The motor housing towards the player, the tube running forwards to a flat nozzle over the finger's point.
        var motor = new Vector3(0.05f, 0.26f, -0.72f);
        Piece(body, "Housing", MeshBuilder.CreateCapsule(0.13f, 0.36f, 18, 5), orange, motor, new Vector3(0f, 0f, 90f));
        // The intake is 0.03 thick and centred 0.19 out, so its outer face is at 0.205, which is
        // exactly where the grille sits.
        Piece(body, "Intake", MeshBuilder.CreateCylinder(0.1f, 0.03f, 18), Paint.Rubber, motor + new Vector3(0.19f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Piece(body, "Grille", Torus(0.07f, 0.012f, 16, 5), Paint.DarkSteel, motor + new Vector3(0.205f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Rod(body, "Handle", 0.025f, motor + new Vector3(-0.1f, 0.17f, 0f), motor + new Vector3(0.1f, 0.17f, 0f), Paint.Rubber);
        Rod(body, "Handle Post L", 0.015f, motor + new Vector3(-0.1f, 0.1f, 0f), motor + new Vector3(-0.1f, 0.17f, 0f), Paint.Rubber);
        Rod(body, "Handle Post R", 0.015f, motor + new Vector3(0.1f, 0.1f, 0f), motor + new Vector3(0.1f, 0.17f, 0f), Paint.Rubber);
        Rod(body, "Tube", 0.05f, motor + new Vector3(0f, 0f, 0.12f), new Vector3(0f, 0.04f, -0.12f), new Color(0.88f, 0.89f, 0.9f));
        Piece(body, "Nozzle", Frustum(0.05f, 0.06f, 0.14f, 16), orange, new Vector3(0f, 0.02f, -0.06f), new Vector3(-80f, 0f, 0f));
        var air = Effect(body, "Air", new Color(0.95f, 0.97f, 1f, 0.6f), 0.08f, 60f);
        air.transform.localPosition = new Vector3(0f, 0f, 0.02f);
        air.transform.localRotation = EulerMath.FromEuler(new Vector3(12f, 0f, 0f));
        air.startSpeed = new MinMaxFloat(1.5f, 2.5f);
        air.startLifetime = 0.35f;
        air.shape.angle = 22f;
        air.sizeOverLifetime.enabled = true;
        air.sizeOverLifetime.curve = new ParticleCurve(0.4f, 2f);
        air.colorOverLifetime.enabled = true;
        air.colorOverLifetime.gradient = new ParticleGradient(Color.white, new Color(1f, 1f, 1f, 0f));
        controller._blowParticle = air;
        var push = Pivot(body, "Push Field", new Vector3(0f, -0.1f, 0.12f));
        var field = push.AddComponent<ParticleForceField>();
        field.mode = ParticleForceMode.Push;
        field.radius = 0.45f;
        field.strength = 30f;
        // The object is switched off, not just the field, while the controller is given the
        // component; it has to activate the field's object for the push to work.
        push.SetActive(false);
        controller._forceField = field;
        return Tool<Blower>(root, ConsumeType.Electricity, false);
    }

    /// <summary>
    /// Works by a kill zone at the end of the flame, not by painting. Flame and zone are separate
    /// references on the controller, so the visible fire and its effect have to be switched
    /// together.
    /// </summary>
    private static FlameThrower BuildFlameThrower(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "FlameThrower", 0.45f);
        var controller = SetUp(root.AddComponent<FlameThrowerController>(), body, target);
        var red = new Color(0.86f, 0.16f, 0.14f);
        // A torch: the gas bottle towards the player, the wand forwards to a burner bell over the finger's point.
        var bottle = new Vector3(0.12f, -0.23f, -0.8f);
        Piece(body, "Bottle", MeshBuilder.CreateCapsule(0.1f, 0.36f, 18, 5), red, bottle);
        Piece(body, "Bottle Band", MeshBuilder.CreateCylinder(0.102f, 0.05f, 18), Paint.White, bottle + new Vector3(0f, 0.02f, 0f));
        Piece(body, "Regulator", MeshBuilder.CreateCylinder(0.04f, 0.06f, 12), Paint.Brass, bottle + new Vector3(0f, 0.2f, 0f));
        Piece(body, "Knob", MeshBuilder.CreateCylinder(0.03f, 0.02f, 10), Paint.Rubber, bottle + new Vector3(0.05f, 0.2f, 0f), new Vector3(0f, 0f, 90f));
        var handle = new Vector3(-0.02f, 0.02f, -0.5f);
        Rod(body, "Gas Line", 0.014f, bottle + new Vector3(0f, 0.23f, 0.02f), handle, Paint.Rubber);
        Rod(body, "Wand", 0.018f, handle, new Vector3(0f, -0.1f, -0.15f), Paint.DarkSteel);
        Rod(body, "Grip", 0.032f, handle + new Vector3(0f, 0.02f, -0.06f), handle + new Vector3(0.01f, -0.04f, 0.12f), Paint.Wood);
        Piece(body, "Bell", Frustum(0.055f, 0.03f, 0.1f, 16), Paint.Steel, new Vector3(0f, -0.13f, -0.12f), new Vector3(-30f, 0f, 0f));
        var flame = Effect(body, "Flame", new Color(1f, 0.85f, 0.4f, 0.95f), 0.11f, 100f);
        flame.transform.localPosition = new Vector3(0f, -0.17f, -0.1f);
        flame.transform.localRotation = EulerMath.FromEuler(new Vector3(60f, 0f, 0f));
        flame.startSpeed = new MinMaxFloat(1.1f, 1.6f);
        flame.startLifetime = new MinMaxFloat(0.18f, 0.3f);
        flame.shape.angle = 16f;
        flame.shape.radius = 0.025f;
        // Negative gravity lets the flame curl upwards after leaving the burner, which is pitched
        // 60 degrees downwards.
        flame.gravityModifier = -0.3f;
        flame.sizeOverLifetime.enabled = true;
        flame.sizeOverLifetime.curve = new ParticleCurve(0.5f, 1.7f);
        flame.colorOverLifetime.enabled = true;
        // Three keys over a particle's life: pale blue at the burner, orange at 0.4, then red
        // fading to alpha 0, so that flames dissolve instead of popping out.
        flame.colorOverLifetime.gradient = new ParticleGradient([0f, 0.4f, 1f],
            [new Color(0.7f, 0.85f, 1f, 0.9f), new Color(1f, 0.7f, 0.2f, 0.95f), new Color(1f, 0.3f, 0.1f, 0f)]);
        EndOnCarpet(flame);
        // Attached to the flame's object, so it inherits that pitch. It sits 0.35 along the flame
        // and is turned by 180 degrees, which sends the haze back against the fire's direction.
        var smoke = Effect(flame.sceneObject, "Heat", new Color(0.5f, 0.45f, 0.42f, 0.3f), 0.08f, 18f);
        smoke.transform.localPosition = new Vector3(0f, 0f, 0.35f);
        smoke.transform.localRotation = EulerMath.FromEuler(new Vector3(180f, 0f, 0f));
        smoke.startSpeed = 0.4f;
        smoke.startLifetime = 0.8f;
        smoke.shape.angle = 30f;
        smoke.sizeOverLifetime.enabled = true;
        smoke.sizeOverLifetime.curve = new ParticleCurve(0.6f, 2f);
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.gradient = new ParticleGradient(Color.white, new Color(1f, 1f, 1f, 0f));
        controller._flameParticle = flame;
        // The centre lies on the flame's axis: from (0, -0.17, -0.1), going 0.3 at 60 degrees
        // downwards adds about -0.26 in y and 0.15 in z, giving (0, -0.43, 0.05). Changing the
        // flame's position or pitch means working this out again, or gum burns beside the fire.
        var burn = KillZone(body, "Burn Zone", new Vector3(0f, -0.43f, 0.05f), new SceneObject("Burn Zone").AddComponent<SphereCollider>());
        ((SphereCollider)burn.GetComponent<Collider>()!).radius = 0.16f;
        // Inactive until the controller switches it on, so that carrying the unlit torch over gum
        // does not remove it.
        burn.SetActive(false);
        controller._particleCollider = burn;
        return Tool<FlameThrower>(root, ConsumeType.Electricity, false);
    }

    /// <summary>
    /// Draws particles in with a pulling field and ends them at the nozzle. The head stays level on
    /// the carpet while wand, bin and motor hang on a holder that can turn separately.
    /// </summary>
    private static Tyson BuildTyson(Transform parent)
    {
        var (root, body, target) = ToolRoot(parent, "Tyson", 0.05f);
        var controller = SetUp(root.AddComponent<TysonController>(), body, target);
        var purple = new Color(0.72f, 0.32f, 0.82f);
        // The head on the carpet; the wand and the motor lean on the holder, which a press raises a little.
        Piece(body, "Head", MeshBuilder.CreateBox(new Vector3(0.14f, 0.05f, 0.3f)), Paint.DarkSteel, new Vector3(0f, 0f, 0f));
        Piece(body, "Head Brush", MeshBuilder.CreateBox(new Vector3(0.12f, 0.015f, 0.28f)), new Color(0.95f, 0.78f, 0.2f), new Vector3(0f, -0.03f, 0f));
        Piece(body, "Head Cap", MeshBuilder.CreateCylinder(0.04f, 0.06f, 12), purple, new Vector3(0.02f, 0.04f, 0f));
        var holder = Pivot(body, "Holder", new Vector3(0.02f, 0.05f, 0f), new Vector3(0f, 0f, -30f));
        // The wand leans towards the player inside the holder, so the motor and grip sit below the head on screen.
        var lean = Pivot(holder, "Lean", Vector3.Zero, new Vector3(0f, 0f, -18f));
        var top = new Vector3(0f, 0.5f, 0f);
        Rod(lean, "Wand", 0.025f, Vector3.Zero, top, purple);
        Piece(lean, "Bin", MeshBuilder.CreateCylinder(0.07f, 0.2f, 18), new Color(0.7f, 0.88f, 0.95f), top + new Vector3(0.02f, 0.08f, 0f));
        Piece(lean, "Cyclone", Frustum(0.075f, 0.06f, 0.08f, 18), Paint.Steel, top + new Vector3(0.02f, 0.22f, 0f));
        Piece(lean, "Motor", MeshBuilder.CreateCapsule(0.06f, 0.22f, 14, 4), purple, top + new Vector3(0.14f, 0.2f, 0f), new Vector3(0f, 0f, 90f));
        Piece(lean, "Grip", MeshBuilder.CreateCapsule(0.03f, 0.2f, 10, 3), Paint.Rubber, top + new Vector3(0.2f, 0.1f, 0f), new Vector3(0f, 0f, 20f));
        Piece(lean, "Battery", MeshBuilder.CreateBox(new Vector3(0.08f, 0.1f, 0.06f)), Paint.DarkSteel, top + new Vector3(0.22f, -0.02f, 0f));
        controller._holder = holder;
        var glow = Pivot(body, "Light", new Vector3(-0.14f, -0.02f, 0f), new Vector3(90f, 0f, 0f));
        var light = glow.AddComponent<SpriteRenderer>();
        // The rectangle has to match the 64 pixel texture. At 160 pixels per unit the sprite is
        // 0.4 across, and the scale below stretches it to 0.56 by 0.32.
        light.sprite = Sprite.Create(CarpetTextures.Blob("Carpet/TysonLight", 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 160f);
        // Alpha starts at 0, so the light is present but invisible until its colour is raised.
        light.color = new Color(0.55f, 1f, 0.45f, 0f);
        light.sortingOrder = 2;
        glow.transform.localScale = new Vector3(1.4f, 0.8f, 1f);
        controller._light = light;
        // One object carries the pull, the trigger and the kill zone, so activating it starts all
        // three. The pull reaches 0.55 but particles end only within 0.13, which lets dust be seen
        // travelling to the nozzle before it vanishes.
        var nozzle = Pivot(body, "Suction", new Vector3(0f, 0f, 0f));
        var field = nozzle.AddComponent<ParticleForceField>();
        field.mode = ParticleForceMode.Pull;
        field.radius = 0.55f;
        field.strength = 16f;
        field.drag = 2f;
        nozzle.AddComponent<SphereCollider>().radius = 0.13f;
        nozzle.GetComponent<SphereCollider>()!.isTrigger = true;
        nozzle.AddComponent<ParticleKillZone>();
        // As with the blower, the controller holds only the field, and switching the field's
        // object switches the killing as well.
        nozzle.SetActive(false);
        controller._forceField = field;
        controller._airEffect = Effect(body, "Air", new Color(0.85f, 0.92f, 1f, 0.35f), 0.04f, 20f);
        controller._deformer = Magnet(body);
        var tool = Tool<Tyson>(root, ConsumeType.Electricity, true);
        // Controller and tool share this magnet, as on the metal squeegee; replace it in both
        // places or they act on different ones.
        tool.Deformer = controller._deformer;
        return tool;
    }

    /// <summary>
    /// Removes gum by touch with a kill zone along the blade. Sparks are more than decoration here,
    /// since their landings feed the collision detector that the controller listens to.
    /// </summary>
    private static Scraper BuildScraper(Transform parent)
    {
        // The blade rests just off the carpet's near edge, so sliding in scrapes nothing.
        var (root, body, target) = ToolRoot(parent, "Scraper", 0.02f);
        // Replaces the rest position from ToolRoot, keeping its height of 0.02 but moving the tool
        // back to z -1.05. The target is set to the same point, so body and target start together,
        // and both are in place before SetUp receives them.
        body.transform.localPosition = new Vector3(0f, 0.02f, -1.05f);
        target.localPosition = body.transform.localPosition;
        var controller = SetUp(root.AddComponent<ScraperController>(), body, target);
        var yellow = new Color(0.98f, 0.8f, 0.2f);
        Piece(body, "Blade", MeshBuilder.CreateBox(new Vector3(0.32f, 0.012f, 0.1f)), Paint.Steel, new Vector3(0f, 0.006f, 0.03f), new Vector3(8f, 0f, 0f));
        Piece(body, "Holder", MeshBuilder.CreateBox(new Vector3(0.34f, 0.05f, 0.08f)), yellow, new Vector3(0f, 0.035f, -0.03f), new Vector3(8f, 0f, 0f));
        Piece(body, "Screw", MeshBuilder.CreateCylinder(0.018f, 0.02f, 10), Paint.DarkSteel, new Vector3(0f, 0.065f, -0.03f));
        Piece(body, "Neck", Frustum(0.04f, 0.028f, 0.1f, 12), yellow, new Vector3(0f, 0.08f, -0.08f), new Vector3(-55f, 0f, 0f));
        Rod(body, "Handle", 0.026f, new Vector3(0f, 0.1f, -0.12f), new Vector3(0f, 0.55f, -0.72f), Paint.Wood);
        Piece(body, "Cap", MeshBuilder.CreateSphere(0.032f, 10, 8), Paint.Rubber, new Vector3(0f, 0.55f, -0.72f));
        // Not deactivated, unlike the burn zone, so the edge works for as long as the tool is
        // active. The box is as wide as the blade, 0.32, and spans y -0.02 to 0.08 and z 0 to 0.1
        // on the body, reaching slightly below the blade to catch gum lying flat.
        var edge = KillZone(body, "Blade Edge", new Vector3(0f, 0.03f, 0.05f), new SceneObject("Blade Edge").AddComponent<BoxCollider>());
        edge.GetComponent<BoxCollider>()!.size = new Vector3(0.32f, 0.1f, 0.1f);
        var sparks = Effect(body, "Sparks", new Color(1f, 0.88f, 0.5f, 1f), 0.035f, 6f);
        // Sparks run whenever the tool is active, without the controller starting them, and so do
        // the landings they produce.
        sparks.playOnAwake = true;
        sparks.transform.localPosition = new Vector3(0f, 0.05f, 0.12f);
        sparks.transform.localRotation = EulerMath.FromEuler(new Vector3(-40f, 0f, 0f));
        sparks.startSpeed = new MinMaxFloat(0.6f, 1.2f);
        sparks.startLifetime = 0.5f;
        sparks.gravityModifier = 1f;
        sparks.shape.shapeType = ParticleShapeType.Box;
        sparks.shape.boxSize = new Vector3(0.28f, 0.01f, 0.01f);
        // Each spark ends where it lands: a few landings a second make the blade judder, not stick.
        EndOnCarpet(sparks);
        sparks.colorOverLifetime.enabled = true;
        sparks.colorOverLifetime.gradient = new ParticleGradient(Color.white, new Color(1f, 0.5f, 0.2f, 0f));
        // Has to sit on the spark object, whose particles are the ones that land. Emission rate,
        // gravity and lifetime of the sparks therefore affect how the blade moves, not only how it
        // looks.
        controller._scraperCollisionDetector = sparks.sceneObject.AddComponent<ScraperCollisionDetector>();
        return Tool<Scraper>(root, ConsumeType.None, false);
    }
}
