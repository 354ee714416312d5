using General.Gallery;
using Platform.Scene;
using Platform.UI;

namespace Content.Carpet;

/// <summary>
/// Binds the button beside it to the gallery: the room's album button opens it, the gallery's back button closes it.
/// The room reaches the game as a copy of its built tree, and a copied button starts with no click listeners, so
/// every copy binds its own button again when it wakes.
/// </summary>
public sealed class GalleryButtonBinding : Behaviour
{
    public GalleryManager? _gallery;
    public bool _closes;
    [NonCloned] private bool _listening;

    public static GalleryButtonBinding Add(SceneObject button, GalleryManager gallery, bool closes)
    {
        var binding = button.AddComponent<GalleryButtonBinding>();
        binding._gallery = gallery;
        binding._closes = closes;
        // A button built active woke inside AddComponent, before it knew its gallery.
        binding.Listen();
        return binding;
    }

    protected override void Awake() => Listen();

    private void Listen()
    {
        if (_listening || _gallery is null || GetComponent<Button>() is not { } button) return;
        button.onClick.AddListener(_closes ? _gallery.Close : _gallery.Open);
        _listening = true;
    }
}
