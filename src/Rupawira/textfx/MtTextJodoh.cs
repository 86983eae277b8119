namespace Rupawira.TextFx;

/// Narration of question 2 ("pnlHasilJodoh"): a celebrity's comment on the user; the score carries "%".
public sealed class MtTextJodoh : ScanNarrationText
{
    private static readonly ScrambleGenerator ClassScramble = new();

    /// Restarts this class's scramble sequence from a seed (tests).
    public static void SeedScramble(int seed) => ClassScramble.Reseed(seed);

    protected override ScrambleGenerator Scramble => ClassScramble;
    protected override string QuestionLine => "APA KOMENTAR GOKIL ARTIS TENTANG KAMU?";

    public void judulHasilJodoh() => TypeTitle("TextJudulJodoh");

    public void munculGambarJawabanHasilJodoh() => ShowAnswerPicture();

    public void komenUserKomenArtis() => TypeComment("hasilUserKomenArtis", Controller.komentar);

    public void uraianHasilJodoh() => TypeDescription("hasilKomenArtis");

    public void nilaiHasilJodoh() => TypeScore("txtAngkaPersenJodoh", "%");
}
