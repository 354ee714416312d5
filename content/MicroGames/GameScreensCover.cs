using Content.Framework;
using Platform.Scene;
using Platform.UI;

namespace Content.MicroGames;

/// <summary>
/// Keeps the game's own screens (the shop's menus, the carpet room and job: root canvases sorted between the
/// framework panels and the framework popups) hidden while a 3D room is open. A room draws with its camera, and a
/// camera cannot rise above overlay canvases. Screens that show up while the room is open are hidden too; once
/// the room closes exactly the hidden ones come back. The room's own canvas (below this object) stays.
/// </summary>
public sealed class GameScreensCover : Behaviour
{
    private readonly List<Canvas> _hidden = new();
    private readonly List<Canvas> _sweep = new();
    private int _seenVersion = -1;

    /// <summary>True for a canvas of the game's own screens: above the panels, under the popups.</summary>
    public static bool IsGameScreen(Canvas canvas) =>
        canvas.sortingOrder > FrameworkScreens.PanelSortingOrder && canvas.sortingOrder < FrameworkScreens.PopupSortingOrder && canvas.isRootCanvas;

    public IReadOnlyList<Canvas> Hidden => _hidden;

    protected override void OnEnable()
    {
        _seenVersion = -1;
        Sweep();
    }

    protected override void LateUpdate() => Sweep();

    protected override void OnDisable()
    {
        foreach (var canvas in _hidden)
            if (World.IsAlive(canvas)) canvas.enabled = true;
        _hidden.Clear();
    }

    private void Sweep()
    {
        var registry = world.Registry<Canvas>();
        if (registry.Version == _seenVersion) return;
        _sweep.Clear();
        _sweep.AddRange(registry.Items);
        foreach (var canvas in _sweep)
        {
            if (!IsGameScreen(canvas) || canvas.transform.IsChildOf(transform)) continue;
            canvas.enabled = false;
            if (!_hidden.Contains(canvas)) _hidden.Add(canvas);
        }
        _seenVersion = registry.Version;
    }
}
