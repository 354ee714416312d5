using System.Text.Json;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;
using Utilities;

namespace General.Gallery;

/// <summary>The stored gallery record ("GallerySave").</summary>
public sealed class GalleryOperationsManager : Behaviour
{
    public GallerySave InSaveGallery = new();
    public string _savePath = "GallerySave";

    public bool HasSave => Preferences.HasKey(_savePath);

    public void Load() => InSaveGallery = SaveUtility.Load<GallerySave>(_savePath);

    public void Save()
    {
        SaveUtility.Save(InSaveGallery, _savePath);
        Preferences.Save();
    }
}
