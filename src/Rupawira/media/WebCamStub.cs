/*
 * Holds scene references for a camera panel and accepts its calls, which return at once without
 * reading them.
 */
using Rupawira.Engine;

namespace Rupawira.Media;

/// The camera capture component (placeholder until the camera work lands).
public sealed class WebCam : Component
{
    public Texture2D? maskTexture;
    public Texture2D? sampleTexture331x331;
    public MeshRenderer? FaceMappingPanel;
    public GameObject? imgFotoGO, imgFotoScanGO, imgFotoHasilGO, imgFotoHasilGOJodoh, imgFotoHasilGOPemeran, imgFotoHasilGOProfesi, imgFotoHasilGOFtv;
    public Text? txtStatusCamera;

    public void playCamera() { }
    /// <summary>
    /// Takes no photo: sampleTexture331x331 keeps its pixels and no other component is told.
    /// </summary>
    public void clickPhoto() { }
    public void refreshCamera() { }
}
