using Rupawira.Engine;

namespace Rupawira.Shell;

/// The menu's two quiz buttons: both open the quiz scene.
public sealed class Menu : Component
{
    public void menuStart() => Engine.LoadScene(RupawiraApp.QuizSceneName);

    public void menuRupawira()
    {
        Engine.LoadScene(RupawiraApp.QuizSceneName);
        Engine.Log.Info("start mirip");
    }
}
