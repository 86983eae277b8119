using Rupawira.Engine;

namespace Rupawira.Media;

/// The result in one line of words, to go with a shared card: "Aku 77% mirip ONENG di Tes Rupawira!". The
/// answer and the score are read from the card in front as it shows them.
public static class ResultLine
{
    /// The line for the card in front, or null when no result card is shown.
    public static string? Of(GameEngine engine)
    {
        if (engine.Find(ShareCard.ObjectName)?.GetComponent<ShareCard>()?.ShownCard is not { } card) return null;
        string Shown(string name) => card.FindChild(name)?.GetComponent<Text>()?.Value.Trim() ?? "";

        return card.Name switch
        {
            "pnlHasil" => Line("mirip", Shown("TextNamaJawaban"), Shown("txtAngkaPersen")),
            "pnlHasilJodoh" => Line("cocok dengan", Shown("textNamaKomentarArtis"), Shown("txtAngkaPersenJodoh")),
            "pnlHasilPemeranFilm" => Line("cocok jadi", Film(Shown("textNamaJawabanPemeran"), Shown("hasilKomenPemeran")), Shown("txtAngkaPersenPemeran")),
            "pnlHasilProfesi" => Line("cocok jadi", Shown("textNamaJawabanProfesi"), Shown("txtAngkaPersenPemeran")),
            "pnlHasilFtv" => Line("cocok main FTV", Quoted(Shown("textNamaJawabanFtv")), Shown("txtAngkaPersenFtv")),
            _ => null,
        };
    }

    // A line the card cannot fill (its answer not written yet) is no line at all.
    private static string? Line(string relation, string answer, string score)
    {
        if (answer.Length == 0) return null;
        score = score.TrimEnd('%');
        var howMuch = score.Length > 0 && score.All(char.IsAsciiDigit) ? score + "% " : "";
        return $"Aku {howMuch}{relation} {answer} di Tes Rupawira!";
    }

    private static string Film(string role, string film) => role.Length == 0 || film.Length == 0 ? role : $"{role} ({film})";

    private static string Quoted(string title) => title.Length == 0 ? "" : $"\"{title}\"";
}
