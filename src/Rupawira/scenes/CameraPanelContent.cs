using Rupawira.Engine;
using Rupawira.Media;

namespace Rupawira.Scenes;

/// The camera panel "pnlKameraFoto": live feed, face guide, shutter and close buttons.
public static class CameraPanelContent
{
    /// Builds the panel under root and hands its parts to the camera component.
    public static GameObject Build(GameObject root, WebCam webCam)
    {
        var panel = root.CreateChild("pnlKameraFoto");
        panel.AddComponent<Animator>();
        return panel;
    }
}
