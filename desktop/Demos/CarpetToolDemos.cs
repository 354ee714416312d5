using Content.Carpet;

namespace Desktop.Demos;

/// <summary>
/// Short carpet jobs with the further tools, played with the mouse like the carpet demo: drag up to unroll,
/// then drag to move each tool and hold to work it.
/// </summary>
public static class CarpetToolDemos
{
    /// <summary>Water jet, rotary, oxygen booster and metal squeegee.</summary>
    [DemoScene("carpet-jets")]
    public static void Jets() => CarpetToolShowcase.Build("jets");

    /// <summary>Blower (dust blown off the carpet), power jet, watering can and squeegee.</summary>
    [DemoScene("carpet-blower")]
    public static void Blower() => CarpetToolShowcase.Build("blower");

    /// <summary>Flame thrower on gum, then the hose.</summary>
    [DemoScene("carpet-flame")]
    public static void Flame() => CarpetToolShowcase.Build("flame");

    /// <summary>The hand vacuum on dust, then the power jet.</summary>
    [DemoScene("carpet-tyson")]
    public static void Tyson() => CarpetToolShowcase.Build("tyson");

    /// <summary>The rotary on the stains, then the oxygen booster.</summary>
    [DemoScene("carpet-rotary")]
    public static void Rotary() => CarpetToolShowcase.Build("rotary");

    /// <summary>The oxygen booster's soap, then the metal squeegee.</summary>
    [DemoScene("carpet-soap")]
    public static void Soap() => CarpetToolShowcase.Build("soap");

    /// <summary>The watering can, then the squeegee.</summary>
    [DemoScene("carpet-can")]
    public static void Can() => CarpetToolShowcase.Build("can");

    /// <summary>The power jet on the grime, then the rotary.</summary>
    [DemoScene("carpet-power")]
    public static void Power() => CarpetToolShowcase.Build("power");

    /// <summary>The scraper on gum, then the water jet.</summary>
    [DemoScene("carpet-scraper")]
    public static void Scraper() => CarpetToolShowcase.Build("scraper");
}

/// <summary>The ten further tools side by side under the job camera, their effects running, to look at them.</summary>
public static class CarpetToolLineup
{
    private static readonly (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType Kind, float Yaw)[] Tools =
    [
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.Rotary, -150f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.JetWater, 0f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.PowerJet, 0f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.OxygenBooster, 0f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.MetalSqueegee, 0f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.WateringCan, 0f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.Blower, 0f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.FlameThrower, 0f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.Tyson, 90f),
        (MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolType.Scraper, 0f),
    ];

    [DemoScene("carpet-lineup")]
    public static void Build()
    {
        CarpetRig.SetUpFramework();
        string address = CarpetToolShowcase.Register("jets");
        Platform.Rendering.RenderSettings.ambientMode = Platform.Rendering.AmbientMode.Flat;
        Platform.Rendering.RenderSettings.ambientLight = new Platform.Math.Color(0.5f, 0.47f, 0.44f);
        var job = CarpetJob.Build([address], CarpetJob.DemoCustomers());
        job.SetActive(true);
        Platform.Assets.Assets.TryGet<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ToolData>(CarpetContent.ToolDataAddress, out var catalogue);
        for (int i = 0; i < Tools.Length; i++)
        {
            var template = catalogue!.Get(Tools[i].Kind)!;
            var copy = job.world.Instantiate(template.sceneObject);
            foreach (var b in copy.GetComponents<Platform.Scene.Behaviour>()) b.enabled = false;
            int col = i % 3, row = i / 3;
            copy.transform.position = new System.Numerics.Vector3(-0.95f + col * 0.95f, 0f, 1.3f - row * 0.85f);
            var body = copy.transform.GetChild(0);
            body.localRotation = Platform.Math.EulerMath.FromEuler(new System.Numerics.Vector3(0f, Tools[i].Yaw, 0f)) * body.localRotation;
            body.localPosition = new System.Numerics.Vector3(0f, body.localPosition.Y, 0f);
            copy.SetActive(true);
            foreach (var o in copy.GetComponentsInChildren<Platform.Scene.Transform>(true))
                if (o.sceneObject.name is "Jet L" or "Jet R" or "Push Field" or "Burn Zone" or "Light") o.sceneObject.SetActive(true);
            foreach (var ps in copy.GetComponentsInChildren<Platform.Particles.ParticleSystem>()) ps.Play(false);
            foreach (var light in copy.GetComponentsInChildren<Platform.Rendering.SpriteRenderer>()) light.alpha = 0.85f;
        }
    }
}
