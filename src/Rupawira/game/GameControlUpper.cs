using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Shell;

namespace Rupawira.Game;

/// The game controller of the "rupawira" scene: finds its camera on "Main Camera", scores the look-alike
/// question from 50 to 69, carries the exit dialog's operations, asks the gallery for a 10:10 crop without
/// writing the gallery texts, and never checks the gallery permissions.
public sealed class GameControl : GameControllerBase
{
    protected override (int Min, int MaxExclusive) RupawiraScoreBounds => (50, 70);

    protected override (int X, int Y) GalleryAspect => (10, 10);

    protected override bool ShowsGalleryTexts => false;

    protected override void FindCamera() => webCamScript = Find("Main Camera")?.GetComponent<WebCam>();

    public void btnKeluar() => ExitDialog.Open(Engine);

    public void btnDialogKeluarClose() => ExitDialog.Close(Engine);

    public void nilai() => ExitDialog.Rate(Engine);

    public void keluar_app() => ExitDialog.Quit(Engine);
}
