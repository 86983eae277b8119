using Rupawira.Engine;

namespace Rupawira.Scenes;

/// The menu scene (build index 1): the two quiz buttons, settings and exit.
public static class MenuScene
{
    public static void Build(Scene scene) => UiKit.Root(scene);
}
