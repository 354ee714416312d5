using System.Text.Json;
using Game.Shop;
using Platform.Scene;
using Platform.Storage;
using Utilities;

namespace General.Gallery;

/// <summary>The stored gallery record ("GallerySave").</summary>
public sealed class GalleryOperationsManager : Behaviour
{
    public GallerySave InSaveGallery = new();
    internal string _savePath = "GallerySave";

    public bool HasSave => Preferences.HasKey(_savePath);

    /// <summary>Stores the record; inside an open shop change it is written with the rest of that change.</summary>

    public void Load() => InSaveGallery = SaveUtility.Load<GallerySave>(_savePath);

    public void Save()
    {
        if (_savePath != ShopState.GalleryKey)
        {
            SaveUtility.Save(InSaveGallery, _savePath);
            Preferences.Save();
            return;
        }
        using var change = ShopState.Change();
        change.GalleryRecord = JsonSerializer.Serialize(InSaveGallery, SaveUtility.Options);
        change.Commit();
    }
}
