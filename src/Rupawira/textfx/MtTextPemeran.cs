namespace Rupawira.TextFx;

/// Narration of questions 3 and 4 ("pnlHasilPemeranFilm"): the comment line shows the film title.
public sealed class MtTextPemeran : ScanNarrationText
{
    private static readonly ScrambleGenerator ClassScramble = new();

    /// Restarts this class's scramble sequence from a seed (tests).
    public static void SeedScramble(int seed) => ClassScramble.Reseed(seed);

    protected override ScrambleGenerator Scramble => ClassScramble;
    protected override string QuestionLine => "APA FILM YANG COCOK KAMU PERANKAN?";

    public void judulHasilPemeran() => TypeTitle("TextJudulPemeran");

    public void munculGambarJawabanHasilPemeran() => ShowAnswerPicture();

    public void komenHasilPemeran() => TypeComment("hasilKomenPemeran", Controller.jawabanJudulFilm);

    public void uraianHasilPemeran() => TypeDescription("hasilUraianPemeran");

    public void nilaiHasilPemeran() => TypeScore("txtAngkaPersenPemeran");
}
