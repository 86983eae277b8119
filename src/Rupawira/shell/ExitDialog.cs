using Rupawira.Engine;

namespace Rupawira.Shell;

/// The exit dialog's four actions, shared by the settings component and the game controller of the "rupawira" scene.
public static class ExitDialog
{
    public const string PanelName = "pnlKeluar";

    public static void Open(GameEngine engine) => Panel(engine).SetTrigger("in");

    public static void Close(GameEngine engine) => Panel(engine).SetTrigger("out");

    /// Opens the app's store page.
    public static void Rate(GameEngine engine)
    {
        var settings = engine.Services.Get<AppSettings>() ?? throw new InvalidOperationException("app settings are missing");
        engine.OpenUrl(settings.StorePageUrl);
    }

    public static void Quit(GameEngine engine) => engine.Quit();

    private static Animator Panel(GameEngine engine) => engine.Require<Animator>(PanelName);
}
