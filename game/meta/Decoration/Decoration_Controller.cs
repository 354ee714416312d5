using Platform.Scene;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>The decoration menu's hub; the customer room follows its opening and closing.</summary>
public class Decoration_Controller : Behaviour
{
    public static event Action? DecorationMetaOpened;
    public static event Action? DecorationMetaClosed;

    public static void RaiseDecorationMetaOpened() => DecorationMetaOpened?.Invoke();
    public static void RaiseDecorationMetaClosed() => DecorationMetaClosed?.Invoke();
}
