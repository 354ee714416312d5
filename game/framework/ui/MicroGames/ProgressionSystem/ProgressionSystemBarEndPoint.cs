using Platform.Rendering;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;

/// <summary>The last point of the bar, showing the cycle's badge.</summary>
public class ProgressionSystemBarEndPoint : ProgressionSystemProgressionPoint
{
    internal Image? _image;

    public override void Initialize(Sprite? endPointSprite)
    {
        base.Initialize(endPointSprite);
        if (_image is not null) _image.sprite = endPointSprite;
    }
}
