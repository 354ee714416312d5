/*
 * Draws the current session's mini-game type and level tag in red at the left, with text sized to
 * 2% of the screen height, and draws nothing while no session exists.
 */
using MiniGameSystem.Managers;
using Platform.Gui;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace MiniGameSystem.Utilities;

/// <summary>Prints the running mini-game type and level tag.</summary>
public sealed class GameNameGuiDisplay : GuiBehaviour
{
    private readonly GuiStyle _style = new() { alignment = TextAnchor.UpperLeft };

    public override void OnGUI()
    {
        if (LevelManager.Session is not { } session) return;
        int size = Screen.height * 2 / 100;
        _style.fontSize = size;
        _style.normal.textColor = new Color(1f, 0f, 0f, 1f);
        GUI.Label(new Rect(0, 0, Screen.width, size), "\n \n \n \nGAME :  " + session.MiniGameType + "  " + session.CurrentLevelID, _style);
    }
}
