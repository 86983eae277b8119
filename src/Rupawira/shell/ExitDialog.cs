using Rupawira.Engine;

namespace Rupawira.Shell;

/// The exit dialog's four operations, shared by the menu's UIManager and the GameControl game controller.
public static class ExitDialog
{
    public const string PanelName = "pnlKeluar";

    /// Brings the exit dialog in.
    public static void Open(GameEngine engine) => Trigger(engine, "in");

    public static void Close(GameEngine engine) => Trigger(engine, "out");

    /// Opens the app's store page so the user can rate it.
    public static void Rate(GameEngine engine)
    {
        var settings = engine.Services.Get<AppSettings>() ?? new AppSettings();
        engine.OpenUrl(settings.StorePageUrl);
    }

    public static void Quit(GameEngine engine) => engine.Quit();

    private static void Trigger(GameEngine engine, string trigger)
    {
        var animator = engine.Find(PanelName)?.GetComponent<Animator>()
            ?? throw new InvalidOperationException($"no animated object '{PanelName}' in the scene");
        animator.SetTrigger(trigger);
    }
}
