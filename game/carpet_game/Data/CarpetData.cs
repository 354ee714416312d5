namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The carpet catalogue: one inactive template per carpet kind.</summary>
public sealed class CarpetData
{
    public Carpet[] Carpets = [];

    /// <summary>The first template of the kind; a level naming a kind without a template cannot be installed.</summary>
    public Carpet GetCarpet(CarpetType type)
    {
        foreach (var carpet in Carpets)
            if (carpet.CarpetType == type) return carpet;
        throw new InvalidOperationException($"The carpet catalogue has no {type} carpet.");
    }
}
