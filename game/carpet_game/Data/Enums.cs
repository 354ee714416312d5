namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

public enum CarpetType
{
    Classic = 0,
    Circle = 1,
    Homeless = 2,
    Dog = 3,
    Flower = 4,
    Vampire = 5,
    Tiger = 6,
    Barber = 7,
    Money = 8,
    Brick = 9,
    Pyramid = 10,
}

public enum StageType
{
    ChangeCounter = 0,
    Vacuum = 1,
}

public enum Trend
{
    Ascending = 0,
    Descending = 1,
}

/// <summary>Which paint layer a change-counter stage counts.</summary>
public enum PaintableTextureType
{
    Base = 0,
    Dirt = 1,
    Spot = 2,
    Empty = 3,
}

/// <summary>What a tool consumes while it works.</summary>
public enum ConsumeType
{
    Electricity = 0,
    Water = 1,
    Detergent = 2,
    None = 3,
}

/// <summary>The tool kinds a level's tool list names.</summary>
public enum ToolType
{
    Hose = 0,
    Detergent = 1,
    Rotary = 2,
    Squeegee = 3,
    JetWater = 4,
    Brush = 5,
    Vacuum = 6,
    FlameThrower = 7,
    Blower = 8,
    WateringCan = 9,
    Tyson = 10,
    Scraper = 11,
    OxygenBooster = 12,
    MetalSqueegee = 13,
    PowerJet = 14,
}
