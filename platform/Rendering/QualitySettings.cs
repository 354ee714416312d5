namespace Platform.Rendering;

/// <summary>Quality level (Low, Medium, High) and render scale of the current engine.</summary>
public static class QualitySettings
{
    public static readonly string[] names = ["Low", "Medium", "High"];

    public static int GetQualityLevel() => RenderingSystem.Current.qualityLevel;

    public static void SetQualityLevel(int level)
    {
        if ((uint)level >= (uint)names.Length) throw new ArgumentOutOfRangeException(nameof(level), $"Quality levels are 0 to {names.Length - 1}.");
        RenderingSystem.Current.qualityLevel = level;
    }

    /// <summary>The 3D scene is drawn at this fraction of the game area's pixels (0.25 to 2), then scaled to fit.</summary>
    public static float renderScale
    {
        get => RenderingSystem.Current.renderScale;
        set => RenderingSystem.Current.renderScale = System.Math.Clamp(value, 0.25f, 2f);
    }
}
