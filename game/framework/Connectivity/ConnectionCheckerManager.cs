using MiniGameSystem.UI.Popups;
using Platform.Core;
using Platform.Scene;

namespace Managers;

/// <summary>Answers whether the device reports internet reachability, and opens or closes the no-connection popup directly.</summary>
public sealed class ConnectionCheckerManager : Behaviour
{
    /// <summary>The no-connection popup; set in the scene (the fallback finds only an active one).</summary>
    internal NoConnectionPopupUI? _noConnectionPopupUI;

    public void Initialize()
    {
        _noConnectionPopupUI ??= world.FindObjectOfType<NoConnectionPopupUI>();
    }

    public void OpenPopup() => Popup.Open(null);

    public void ClosePopup() => Popup.Close(null);

    private NoConnectionPopupUI Popup => _noConnectionPopupUI ?? throw new InvalidOperationException("No no-connection popup is set in the scene.");

    public bool CheckIsConnectionValid() => Application.internetReachability != NetworkReachability.NotReachable;
}
