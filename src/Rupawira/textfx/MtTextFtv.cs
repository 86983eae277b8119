namespace Rupawira.TextFx;

/// Narration of question 6 ("pnlHasilFtv"): the TV-movie title.
public sealed class MtTextFtv : NarrationText
{
    private static readonly ScrambleGenerator ClassScramble = new();

    /// Restarts this class's scramble sequence from a seed (tests).
    public static void SeedScramble(int seed) => ClassScramble.Reseed(seed);

    protected override ScrambleGenerator Scramble => ClassScramble;
    // Never shown by a step (no question step here); only NextString would bring it up.
    protected override string QuestionLine => "SIAPA ARTIS YANG MIIRIP KAMU?";
    protected override string ResultTitle => "JUDUL FTV COCOK YANG KAMU PERANKAN?";

    public void judulHasilFtv() => TypeTitle("TextJudulFtv");

    public void munculGambarJawabanHasilPemeran() => ShowAnswerPicture();

    public void uraianHasilFtv() => TypeDescription("hasilUraianFtv");

    public void nilaiHasilFtv() => TypeScore("txtAngkaPersenFtv");
}
