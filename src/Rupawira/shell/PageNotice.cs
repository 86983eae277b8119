using Rupawira.Engine;
using Rupawira.Scenes;

namespace Rupawira.Shell;

/// Says on screen that a web page could not be opened (no browser took it), over whatever dialog is up, until
/// the user's next press or key; the address goes to the clipboard when the clipboard takes it, and is shown
/// either way. One per scene, made the first time it is needed.
public sealed class PageNotice : Component
{
    public const string RootName = "pnlHalamanGagal";
    public const string Title = "Halaman tidak bisa dibuka";
    public const string CopiedLine = "Alamatnya sudah disalin. Tempel di peramban:";
    public const string NotCopiedLine = "Buka alamat ini di peramban:";

    private Text _line = null!;
    private Text _address = null!;

    /// Shows the notice in whatever scene is up each time the engine cannot open a page.
    public static void Attach(GameEngine engine) => engine.PageNotOpened += address =>
    {
        if (engine.ActiveScene is not { } scene) return;
        var notice = engine.ComponentsOf<PageNotice>().FirstOrDefault(n => !n.GameObject.Destroyed) ?? Build(scene);
        notice.Show(address);
    };

    private static PageNotice Build(Scene scene)
    {
        var root = UiKit.Root(scene, RootName);
        root.AddComponent<Overlay>();
        var card = UiKit.Panel(root, "kartuHalamanGagal", 0, 690, 960, 260, UiKit.CardLight.WithAlpha(1), 32, UiKit.Amber, 4);
        card.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(card, "txtJudulHalamanGagal", Title, 0, -78, 900, 64, 42, FontKind.SansBold, UiKit.Amber);
        var notice = root.AddComponent<PageNotice>();
        notice._line = UiKit.Label(card, "txtHalamanGagal", "", 0, -12, 900, 52, 32);
        notice._address = UiKit.Label(card, "txtAlamatHalamanGagal", "", 0, 62, 900, 60, 30, FontKind.Mono, UiKit.Cyan);
        notice._address.Wrap = false;
        notice._address.MinFontSize = 14;
        root.SetActive(false);
        return notice;
    }

    private void Show(string address)
    {
        var copied = false;
        try
        {
            Engine.Host.SetClipboard(address);
            copied = Engine.Host.GetClipboard() == address;
        }
        catch (Exception e)
        {
            Engine.Log.Warning($"the address {address} could not be put on the clipboard: {e.Message}");
        }
        _line.Value = copied ? CopiedLine : NotCopiedLine;
        _address.Value = address;
        GameObject.SetActive(true);
    }

    protected internal override void Awake() => Engine.Events.UserActed += Hide;

    protected internal override void OnDestroy() => Engine.Events.UserActed -= Hide;

    private void Hide()
    {
        if (GameObject.ActiveSelf && !GameObject.Destroyed) GameObject.SetActive(false);
    }
}
