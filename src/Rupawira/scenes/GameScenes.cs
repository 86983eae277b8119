using Rupawira.Engine;

namespace Rupawira.Scenes;

/// The two game scenes: "tes rupawira" (run by gameControl) and "rupawira" (run by GameControl).
public static class GameScenes
{
    public static void BuildTesRupawira(Scene scene) => UiKit.Root(scene);
    public static void BuildRupawira(Scene scene) => UiKit.Root(scene);
}
