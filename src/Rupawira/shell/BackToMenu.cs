using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Shell;

/// The game scenes' way back to the menu, as the phone's back key was: Escape and the header's back button open
/// the dialog "Kembali ke menu?", whose Ya loads the menu and Batal keeps the user where they were. While a quiz is
/// under way the dialog says that leaving ends it; once its result is shown, that leaving closes the result.
public sealed class BackToMenu : Component
{
    public const string PanelName = "pnlKembali";
    public const string Question = "Kembali ke menu?";
    public const string QuizEnds = "Kuis yang sedang berjalan akan berakhir.";
    public const string ResultCloses = "Hasil ini akan ditutup. Bagikan dulu kalau mau menyimpannya.";
    public const string NothingLost = "Di menu kamu bisa memilih tes lain atau mengatur musik.";

    /// The dialog's explanation line, set each time it opens.
    public Text? txtKeterangan;

    public void Open()
    {
        if (GameObject.ActiveSelf && GameObject.Alpha > 0.5f) return; // already up
        var controller = GameControllerBase.On(Engine.Find("GameControlGO"));
        if (txtKeterangan is not null)
            txtKeterangan.Value = controller switch
            {
                { ResultShown: true } => ResultCloses,
                { QuizUnderWay: true } => QuizEnds,
                _ => NothingLost,
            };
        GameObject.GetComponent<Animator>()?.SetTrigger("in");
    }

    public void Close() => GameObject.GetComponent<Animator>()?.SetTrigger("out");

    public void Confirm() => Engine.LoadScene(RupawiraApp.MenuSceneName);
}
