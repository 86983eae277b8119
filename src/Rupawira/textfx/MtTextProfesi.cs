namespace Rupawira.TextFx;

/// Narration of question 5 ("pnlHasilProfesi"); its score goes to "txtAngkaPersenPemeran", as the scene names it.
public sealed class MtTextProfesi : NarrationText
{
    private static readonly ScrambleGenerator ClassScramble = new();

    /// Restarts this class's scramble sequence from a seed (tests).
    public static void SeedScramble(int seed) => ClassScramble.Reseed(seed);

    protected override ScrambleGenerator Scramble => ClassScramble;
    protected override string QuestionLine => "APA PEKERJAAN KAMU DI DUNIA HIBURAN / FILM?";

    public void judulHasilProfesi() => TypeTitle("TextJudulProfesi");

    public void munculGambarJawabanHasilPemeran() => ShowAnswerPicture();

    public void uraianHasilProfesi() => TypeDescription("hasilUraianProfesi");

    public void nilaiHasilProfesi() => TypeScore("txtAngkaPersenPemeran");
}
