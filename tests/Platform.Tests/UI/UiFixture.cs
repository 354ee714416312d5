using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless game with a 1080x1920 design canvas on a screen of the given size.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Canvas = Ui.Canvas("Canvas", new Vector2(1080, 1920));
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.rectTransform;
    public SimulatedInput Input => InputSystem.Current.Simulated;

    /// <summary>Screen pixels of the centre of a rectangle.</summary>
    public static Vector2 Center(RectTransform rt) => rt.WorldRect().center;

    /// <summary>Steps until the scripted input has played, plus one frame.</summary>
    public void Play()
    {
        while (Input.Pending > 0) Host.Step();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
