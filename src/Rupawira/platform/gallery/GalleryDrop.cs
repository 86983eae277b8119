using Rupawira.Engine;

namespace Rupawira.Platform.Gallery;

/// Files dropped on the window: while the identity panel is up, a picture opens on the crop screen; anywhere
/// else, and under a dialog in front of the panel (other than the gallery itself), the drop is ignored with one
/// log line.
public static class GalleryDrop
{
    public const string IdentityPanel = "pnlIdentitas";

    /// Returns whether the drop was taken.
    public static bool Handle(GameEngine engine, IReadOnlyList<string> paths)
    {
        if (paths.Count == 0) return false;
        var picker = engine.Services.Get<IGalleryPicker>() as InWindowGalleryPicker;
        bool identityUp = engine.Find(IdentityPanel) is { ActiveInHierarchy: true };
        if (picker is null || !identityUp)
        {
            engine.Log.Info($"{paths.Count} dropped file(s) ignored: drop a picture while the identity panel is open");
            return false;
        }
        if (engine.Events.FrontModal() is { } dialog && dialog.GameObject.Name != GalleryPanel.RootName)
        {
            engine.Log.Info($"{paths.Count} dropped file(s) ignored: '{dialog.GameObject.Name}' is in front of the identity panel");
            return false;
        }
        var path = paths.FirstOrDefault(PictureFolder.IsPictureName) ?? paths[0];
        engine.Log.Info($"galeri: dropped '{path}'");
        picker.OpenFile(path);
        return true;
    }
}
