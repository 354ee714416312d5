using System.Text.Json.Serialization;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// One carpet job: which carpet, how it unrolls, the layer textures, the stages in order and one tool per
/// stage, and the customer's card. Plain data, read from JSON whose textures, masks and templates are
/// given by address (<see cref="Game.Carpet.LevelDataJson"/>).
/// </summary>
public sealed class LevelData
{
    public CarpetType CarpetType;
    public bool AutoRoll;
    public Textures TexturesPack = new();
    public ChangeCounterStage[] ChangeCounterStages = [];
    public ToolConfig[] ToolConfigs = [];
    public bool HasVacuumStage;
    public VacuumStage VacuumStages = new();
    public CharacterInfo CharacterInfoSection = new();

    [JsonIgnore] public int StageCount => ToolConfigs.Length;

    /// <summary>
    /// Labels the change-counter stages after their tools, as the level editor does: when the first tool
    /// collects (vacuum, flame thrower, blower, hand vacuum, scraper) stage i takes the name of tool i + 1,
    /// otherwise of tool i; "Tool missing!" where there is no such tool.
    /// </summary>
    public void LabelStages()
    {
        bool collectorFirst = ToolConfigs.Length > 0 && ToolConfigs[0].Type is ToolType.Vacuum or ToolType.FlameThrower
            or ToolType.Blower or ToolType.Tyson or ToolType.Scraper;
        for (int i = 0; i < ChangeCounterStages.Length; i++)
        {
            int tool = collectorFirst ? i + 1 : i;
            ChangeCounterStages[i].Info = tool < ToolConfigs.Length ? ToolConfigs[tool].Type + " Stage" : "Tool missing!";
        }
    }

    public class StageInfo
    {
        // Kept from the authoring tool; the game never reads it.
        internal bool _showInfo;
        public string Info = "";
        public StageType StageType;
    }

    public sealed class ChangeCounterStage : StageInfo
    {
        public Masks Masks = new();
        public Texture? Texture;
        [JsonConverter(typeof(ColorJsonConverter))] public Color Color = Color.clear;
        public bool Refraction;
        public float ErrorPercentage;
        public Trend Trend;
        public PaintableTextureType PaintableTextureType;

        public ChangeCounterStage() => StageType = StageType.ChangeCounter;
    }

    public sealed class VacuumStage : StageInfo
    {
        public int TotalCollectible;
        /// <summary>Address of the dust template (a <see cref="CollectibleCounterBehaviour"/>).</summary>
        public string CollectibleSystemAssetReference = "";
        [JsonConverter(typeof(ColorJsonConverter))] public Color Color = Color.white;

        public VacuumStage() => StageType = StageType.Vacuum;
    }

    public sealed class Masks
    {
        public bool UseMeshMask;
        public Mesh? Mesh;
        public bool UseTextureMask;
        public Texture? Texture;
    }

    public sealed class Textures
    {
        public Texture? Base;
        [JsonConverter(typeof(ColorJsonConverter))] public Color BaseColor = Color.white;
        public Texture? Dirt;
        [JsonConverter(typeof(ColorJsonConverter))] public Color DirtColor = Color.white;
        public Texture? Spot;
        [JsonConverter(typeof(ColorJsonConverter))] public Color SpotColor = Color.white;
        public Texture? Empty;
        [JsonConverter(typeof(ColorJsonConverter))] public Color EmptyColor = new(1f, 1f, 1f, 0f);
        public bool UseNormal;
        public Texture? Normal;
    }

    public sealed class ToolConfig
    {
        public ToolType Type;
        public bool OverrideBlendMode;
        public PaintBlendMode BlendMode = PaintBlendMode.AlphaBlend;
        public bool OverrideGroup;
        public int P3dGroup;
    }

    public sealed class CharacterInfo
    {
        public Sprite? Avatar;
        public string Name = "";
        public string BadComment = "";
        public string GoodComment = "";
    }
}
