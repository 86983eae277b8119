using Rupawira.Engine;

namespace Rupawira.Scenes;

/// The start scene (build index 0): the loading screen with the ad-consent popup.
public static class StartScene
{
    public static void Build(Scene scene) => UiKit.Root(scene);
}
