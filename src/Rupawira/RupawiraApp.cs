using Rupawira.Content;
using Rupawira.Engine;
using Rupawira.Platform;
using Rupawira.Platform.Ads;
using Rupawira.Platform.Android;
using Rupawira.Platform.Share;
using Rupawira.Platform.Gallery;
using Rupawira.Scenes;

namespace Rupawira;

/// Puts the app together: its scenes in build order, its resources and services, on a new engine.
public static class RupawiraApp
{
    public const string StartSceneName = "start";
    public const string MenuSceneName = "menu";
    public const string QuizSceneName = "tes rupawira";
    public const string SecondQuizSceneName = "rupawira";
    /// In the data folder: the folder of the last picture taken from the gallery.
    public const string GalleryMemoryFile = "gallery-folder.txt";

    /// The build list: 0 start scene, 1 menu, then the two game scenes by name.
    public static SceneCatalog Scenes() => new SceneCatalog()
        .Add(StartSceneName, StartScene.Build)
        .Add(MenuSceneName, MenuScene.Build)
        .Add(QuizSceneName, GameScenes.BuildTesRupawira)
        .Add(SecondQuizSceneName, GameScenes.BuildRupawira);

    /// A new engine with the app's content, with the first scene loaded.
    public static GameEngine Create(AppSetup setup)
    {
        var engine = new GameEngine(new EngineOptions
        {
            Host = setup.Host,
            Scenes = Scenes(),
            Log = setup.Log,
            Prefs = setup.Prefs,
            Random = setup.Random,
            Audio = setup.Audio,
            Platform = setup.Platform,
            PersistentDataPath = setup.PersistentDataPath,
            TemporaryCachePath = setup.TemporaryCachePath,
        });
        engine.Services.Set(setup.Settings);
        engine.Services.Set(new Game.PrankMode(engine));
        engine.Services.Set(new Game.RunMemory());
        engine.Services.Set(setup.Cameras ?? CameraSystems.Combine());
        engine.Services.Set<IImageResizer>(new SkiaImageResizer());
        // Loaded when the camera or the gallery is first opened, not here.
        engine.Services.Set(new Platform.Faces.FaceFinder(setup.FaceModelPath ?? Platform.Faces.FaceFinder.DefaultModelPath, engine.Log));
        engine.Services.Set(new Platform.Faces.PhotoFace());
        engine.Services.Set<IMobileAds>(new HouseAdNetwork(engine, setup.Ads, setup.Settings.Ads, setup.Settings.StorePageUrl));
        var shareTargets = setup.ShareTargets ?? new NoShareTargets(Path.Combine(setup.PersistentDataPath, "Pictures"));
        engine.Log.Info(shareTargets.PictureCopier is { } copier
            ? $"share sheet: pictures are copied to the clipboard with {copier}"
            : "share sheet: neither wl-copy nor xclip is installed, so it offers no picture copy");
        var share = new DesktopShare(engine, shareTargets, setup.LocalTime);
        engine.Services.Set<IShareService>(share);
        engine.Services.Set<IAndroidBridge>(new DesktopAndroidBridge(share));
        // The gallery starts in the folder asked for, else where the last picture came from, else in the Pictures
        // folder that the share sheet saves copies to.
        var galleryMemory = Path.Combine(setup.PersistentDataPath, GalleryMemoryFile);
        engine.Services.Set<IGalleryPicker>(new InWindowGalleryPicker(engine,
            setup.GalleryFolder ?? InWindowGalleryPicker.RememberedFolder(galleryMemory, engine.Log)
                ?? PictureFolder.PickerStart(shareTargets.PicturesFolder, Environment.GetEnvironmentVariable),
            galleryMemory));
        Shell.PageNotice.Attach(engine);
        ContentResources.Register(engine.Resources, engine.Log);
        engine.LoadSceneNow(setup.FirstScene);
        return engine;
    }
}
