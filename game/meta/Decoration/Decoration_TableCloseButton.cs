/*
 * Lets the player drop the selection and shows or hides itself through the controller's two
 * selection events. Init needs the manager's controller to exist already; without one it returns
 * and nothing is connected.
 */
using Platform.Scene;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>Drops the selection; on screen exactly while a room item is selected.</summary>
public class Decoration_TableCloseButton : Behaviour
{
    internal Button? _button;

    public void Init()
    {
        var controller = MainMenu_Manager.Instance?.Controllers.DecorationController;
        if (controller is null) return;
        _button?.onClick.AddListener(controller.RaiseNothingSelected);
        controller.OnNothingSelected += Close;
        controller.OnSomethingSelected += Open;
    }

    public void Close() => sceneObject.SetActive(false);
    public void Open() => sceneObject.SetActive(true);
}
