/*
 * Turns a showcase name into a running carpet job. Jobs holds fragments of level JSON with STAGE_
 * placeholders; LevelJson swaps these for the objects Stage writes and adds the parts common to
 * every showcase. Register parses that text and stores the level under its address, and Build sets
 * up the framework, registers the level, sets the lighting, builds the job and starts it, in that
 * order. The name must be a key of Jobs.
 */
using Game.Carpet;
using Platform.Assets;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

namespace Content.Carpet;

/// <summary>
/// Short jobs on the Classic carpet that show the further tools at work, one family each: for the desktop
/// demos and the tool tests. Each starts at once, as the carpet demo does.
/// </summary>
public static class CarpetToolShowcase
{
    /// <summary>
    /// The name is appended as it is, so "jets" is stored at Carpet/Showcase/jets.
    /// </summary>
    public const string AddressPrefix = "Carpet/Showcase/";

    /// <summary>The showcase names and their stages (tool → layer).</summary>
    public static readonly IReadOnlyDictionary<string, string> Jobs = new Dictionary<string, string>
    {
        ["jets"] = """
            "HasVacuumStage": false,
            "ChangeCounterStages": [ STAGE_JET, STAGE_ROTARY, STAGE_SOAP, STAGE_METAL ],
            "ToolConfigs": [ { "Type": "JetWater" }, { "Type": "Rotary" }, { "Type": "OxygenBooster" }, { "Type": "MetalSqueegee" } ]
            """,
        ["blower"] = """
            "HasVacuumStage": true,
            "VacuumStages": { "Info": "Blower Stage", "StageType": "Vacuum", "TotalCollectible": 30, "CollectibleSystemAssetReference": "Carpet/Dust/Blown",
              "Color": { "r": 0.55, "g": 0.5, "b": 0.45, "a": 1 } },
            "ChangeCounterStages": [ STAGE_POWER, STAGE_WATER, STAGE_SQUEEGEE ],
            "ToolConfigs": [ { "Type": "Blower" }, { "Type": "PowerJet" }, { "Type": "WateringCan" }, { "Type": "Squeegee" } ]
            """,
        ["flame"] = """
            "HasVacuumStage": true,
            "VacuumStages": { "Info": "Flame Thrower Stage", "StageType": "Vacuum", "TotalCollectible": 25, "CollectibleSystemAssetReference": "Carpet/Gum",
              "Color": { "r": 1, "g": 1, "b": 1, "a": 1 } },
            "ChangeCounterStages": [ STAGE_HOSE ],
            "ToolConfigs": [ { "Type": "FlameThrower" }, { "Type": "Hose" } ]
            """,
        ["tyson"] = """
            "HasVacuumStage": true,
            "VacuumStages": { "Info": "Tyson Stage", "StageType": "Vacuum", "TotalCollectible": 30, "CollectibleSystemAssetReference": "Carpet/Dust",
              "Color": { "r": 0.55, "g": 0.5, "b": 0.45, "a": 1 } },
            "ChangeCounterStages": [ STAGE_POWER ],
            "ToolConfigs": [ { "Type": "Tyson" }, { "Type": "PowerJet" } ]
            """,
        ["scraper"] = """
            "HasVacuumStage": true,
            "VacuumStages": { "Info": "Scraper Stage", "StageType": "Vacuum", "TotalCollectible": 20, "CollectibleSystemAssetReference": "Carpet/Gum",
              "Color": { "r": 1, "g": 1, "b": 1, "a": 1 } },
            "ChangeCounterStages": [ STAGE_JET ],
            "ToolConfigs": [ { "Type": "Scraper" }, { "Type": "JetWater" } ]
            """,
        ["rotary"] = """
            "HasVacuumStage": false,
            "ChangeCounterStages": [ STAGE_ROTARY, STAGE_SOAP ],
            "ToolConfigs": [ { "Type": "Rotary" }, { "Type": "OxygenBooster" } ]
            """,
        ["soap"] = """
            "HasVacuumStage": false,
            "ChangeCounterStages": [ STAGE_SOAP, STAGE_METAL ],
            "ToolConfigs": [ { "Type": "OxygenBooster" }, { "Type": "MetalSqueegee" } ]
            """,
        ["can"] = """
            "HasVacuumStage": false,
            "ChangeCounterStages": [ STAGE_WATER, STAGE_SQUEEGEE ],
            "ToolConfigs": [ { "Type": "WateringCan" }, { "Type": "Squeegee" } ]
            """,
        ["power"] = """
            "HasVacuumStage": false,
            "ChangeCounterStages": [ STAGE_POWER, STAGE_ROTARY ],
            "ToolConfigs": [ { "Type": "PowerJet" }, { "Type": "Rotary" } ]
            """,
    };

    /// <summary>
    /// Writes one stage as a JSON object. With two dollar signs the double braces are the holes and
    /// single braces are plain text. The arguments go in without escaping, so they must not contain
    /// quotes or backslashes. With mask set, a Masks entry follows Color and brings its own leading
    /// comma.
    /// </summary>
    private static string Stage(string info, string layer, string trend, int error, bool mask = false) =>
        $$"""{ "Info": "{{info}}", "StageType": "ChangeCounter", "PaintableTextureType": "{{layer}}", "Trend": "{{trend}}", "ErrorPercentage": {{error}}, "Refraction": true, "Color": { "r": 0, "g": 0, "b": 0, "a": 0 }{{(mask ? ", \"Masks\": { \"UseTextureMask\": true, \"Texture\": \"Carpet/Classic/SpotMask\" }" : "")}} }""";

    /// <summary>The level file of a showcase job.</summary>
    public static string LevelJson(string name)
    {
        // An unknown name throws here. The replacements are plain text matching, and their order
        // is free only because no placeholder begins with another one: a new STAGE_JET2 would be
        // caught by STAGE_JET and leave a stray 2 in the JSON. Soap and water raise the Empty
        // layer and the squeegees lower it, which is why the jobs list a squeegee stage after one
        // of those.
        string stages = Jobs[name]
            .Replace("STAGE_JET", Stage("Water Jet Stage", "Dirt", "Descending", 10))
            .Replace("STAGE_POWER", Stage("Power Jet Stage", "Dirt", "Descending", 10))
            .Replace("STAGE_HOSE", Stage("Hose Stage", "Dirt", "Descending", 10))
            .Replace("STAGE_ROTARY", Stage("Rotary Stage", "Spot", "Descending", 6, mask: true))
            .Replace("STAGE_SOAP", Stage("Oxygen Booster Stage", "Empty", "Ascending", 20))
            .Replace("STAGE_WATER", Stage("Watering Can Stage", "Empty", "Ascending", 25))
            .Replace("STAGE_METAL", Stage("Metal Squeegee Stage", "Empty", "Descending", 10))
            .Replace("STAGE_SQUEEGEE", Stage("Squeegee Stage", "Empty", "Descending", 12));
        // Raw strings carry no line break at their ends, so the breaks are added by hand. The
        // comma after the stages is added here too, so a fragment in Jobs must end without one.
        return "{\n" + """
              "CarpetType": "Classic",
              "AutoRoll": false,
              "TexturesPack": {
                "Base": "Carpet/Classic/Base", "Dirt": "Carpet/Classic/Dirt", "Spot": "Carpet/Classic/Spot", "Empty": null,
                "EmptyColor": { "r": 1, "g": 1, "b": 1, "a": 0 }
              },
            """ + "\n" + stages + ",\n" + """
              "CharacterInfoSection": { "Name": "Showcase", "GoodComment": "Spotless!", "BadComment": "Not quite." }
            }
            """;
    }

    /// <summary>Registers the showcase level <paramref name="name"/> (once) and returns its address.</summary>
    public static string Register(string name)
    {
        // Runs on every call, ahead of the lookup below, so it has to tolerate being repeated when
        // several showcases are registered.
        CarpetContent.Register();
        string address = AddressPrefix + name;
        // The text is built and parsed only when the address is still free; a later call with the
        // same name keeps the level already stored.
        if (!Assets.TryGet<LevelData>(address, out _)) Assets.Register(address, LevelDataJson.Read(LevelJson(name)));
        return address;
    }

    /// <summary>A job on the showcase level <paramref name="name"/>, started at once.</summary>
    public static CarpetRig Build(string name)
    {
        CarpetRig.SetUpFramework();
        string address = Register(name);
        // These settings are global, not part of the job, so they stay in force after it until
        // other code sets them.
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.5f, 0.47f, 0.44f);
        RenderSettings.fog = false;
        // The job gets a list of just this one level.
        var job = CarpetJob.Build([address], CarpetJob.DemoCustomers());
        // The rig needs the cleaning system on the job's own object; the exclamation mark only
        // silences the null warning and checks nothing at run time.
        var rig = CarpetRig.Attach(job.GetComponent<CarpetCleaningSystem>()!, true);
        // Starting comes after attaching, because the system to start is taken from the rig.
        CarpetRig.StartNow(rig.System);
        Log.Info($"carpet showcase: {name}");
        return rig;
    }
}
