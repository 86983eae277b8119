using Rupawira.Engine;

namespace Rupawira.Game;

/// The game controller family: the game record and every operation of a quiz. The two variants
/// (GameControl and gameControl) keep only their differences in their own files.
public abstract class GameControllerBase : Component
{
    // Fields other components read or write (the record is completed by the quiz code).
    public string userName = "";
    public string komentar = "";
    public string uraian = "";
    public int intNilai;
    public string jawabanJudulFilm = "";
    public bool statusFoto;
    public GameObject? imgFotoGO;

    public virtual void munculGambarJawaban() { }
    public virtual void munculKomen() { }
    public virtual void munculUraian() { }
    public virtual void munculNilai() { }
    public virtual void PnlKamera_Out() { }
    public virtual void hasilKeluar() { }

    /// The controller of either variant on a scene object, or null.
    public static GameControllerBase? On(GameObject? go) => go?.GetComponent<GameControllerBase>();
}
