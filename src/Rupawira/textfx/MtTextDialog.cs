namespace Rupawira.TextFx;

/// Narration of question 1 ("pnlHasil") and of the scan panel; its panel sound steps follow the music setting.
public sealed class MtTextDialog : ScanNarrationText
{
    private static readonly ScrambleGenerator ClassScramble = new();

    // Kept with the component's scene data; nothing reads them.
    public string? stringa, stringb, stringc;

    /// The "music" setting as read this frame: 0 sounds on, anything else off.
    public int statusMusic;

    /// Restarts this class's scramble sequence from a seed (tests).
    public static void SeedScramble(int seed) => ClassScramble.Reseed(seed);

    protected override ScrambleGenerator Scramble => ClassScramble;
    protected override string QuestionLine => "SIAPA ARTIS YANG MIRIP KAMU?";
    protected override string QuestionTarget => "PertanyaanScan";
    protected override bool QuestionTyping => false;
    protected override string ReadyLine => "SCANNER READY...";
    protected override bool SoundStepsPlay => statusMusic == 0;

    protected internal override void Update()
    {
        base.Update();
        statusMusic = Engine.Prefs.GetInt(PrefKeys.Music);
    }

    public void judulHasil() => TypeTitle("TextJudulHasil");

    public void munculGambarJawabanHasil() => ShowAnswerPicture();

    public void komenHasil() => TypeComment("hasilKomen", Controller.komentar);

    public void uraianHasil() => TypeDescription("hasilUraian");

    public void nilaiHasil() => TypeScore("txtAngkaPersen");
}
