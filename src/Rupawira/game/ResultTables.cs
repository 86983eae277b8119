using Rupawira.Content;

namespace Rupawira.Game;

/// A celebrity row: the display text (an honorific and the name) and the picture key.
public readonly record struct CelebrityAnswer(string Display, string Key);

/// A film-role row: the role, the film's title and the film's picture key.
public readonly record struct RoleAnswer(string Role, string Film, string Key);

/// A profession or TV-movie row: the text shown and the picture key.
public readonly record struct TextAnswer(string Text, string Key);

/// The quiz's built-in texts: the six questions, the result tables, the comment and description lists, and the
/// score bounds. Rows are numbered from 1 as the answer draws give them.
public static class ResultTables
{
    /// Score bounds of every question but the look-alike one of GameControl; the upper bound is exclusive.
    public const int ScoreMin = 70;
    public const int ScoreMaxExclusive = 99;
    public const int CommentRows = 4;
    public const int DescriptionRows = 4;
    /// Rows that the celebrity draw (1, 10) and the role draw (1, 6) reach.
    public const int CelebrityRows = 9;
    public const int RoleRows = 5;

    private static readonly string[] Questions =
    {
        "Siapa Artis Yang Mirip Kamu?",
        "Apa Komentar Artis Tentang Kamu?",
        "Kamu Cocok Pemeran Film Apa?",
        "Kamu seperti Artis KW ke berapa?",
        "Apa Profesimu di Dunia Film?",
        "Judul FTV yang Kamu Perankan?",
    };

    private static readonly string[] LeaveLines =
    {
        "hasil mirip keluar", "hasil jodoh keluar", "hasil pemeran keluar", "hasil pemeran keluar", "hasil profesi keluar", "hasil ftv keluar",
    };

    /// The text of a question id, or null outside 1 to 6.
    public static string? QuestionText(int id) => id is >= 1 and <= 6 ? Questions[id - 1] : null;

    /// The log line of leaving a question's result, or null outside 1 to 6.
    public static string? LeaveLogLine(int id) => id is >= 1 and <= 6 ? LeaveLines[id - 1] : null;

    /// The celebrity of a row (1 to 9) of the female or the male column.
    public static CelebrityAnswer Celebrity(int row, bool female)
    {
        var c = (female ? Celebrities.Female : Celebrities.Male)[row - 1];
        return new CelebrityAnswer(c.Display, c.Key);
    }

    /// Female row 2, whose picture stands in on the panels of questions 1 and 2 before a result is drawn.
    public static string PlaceholderCelebrityKey => Celebrity(2, female: true).Key;

    private static readonly RoleAnswer[] FemaleRoles =
    {
        new("Milea", "Dilan 1990", "dilan1990"),
        new("Cinta", "Ada Apa Dengan Cinta?", "aadc"),
        new("Siti Nurbaya", "Siti Nurbaya", "sitinurbaya"),
        new("Juliet", "Romeo and Juliet", "romidanjuli"),
        new("Oneng", "Bajaj Bajuri", "bajajbajuri"),
    };

    private static readonly RoleAnswer[] MaleRoles =
    {
        new("Dilan", "Dilan 1990", "dilan1990"),
        new("Rangga", "Ada Apa Dengan Cinta?", "aadc"),
        new("Datuk Maringgi", "Siti Nurbaya", "sitinurbaya"),
        new("Bajuri", "Bajaj Bajuri", "bajajbajuri"),
        new("Romeo", "Romeo and Juliet", "romidanjuli"),
    };

    /// The film role of a row (1 to 5) of the female or the male column.
    public static RoleAnswer Role(int row, bool female) => (female ? FemaleRoles : MaleRoles)[row - 1];

    public static readonly IReadOnlyList<TextAnswer> ProfessionRows = new TextAnswer[]
    {
        new("Fashion Designer", "fashion_designer"),
        new("Make Up Artis", "make_up_artis"),
        new("Pemain Figuran", "pemain_figuran"),
        new("Pengisi Suara", "pengisi_suara"),
        new("Penonton Bayaran", "penonton_bayaran"),
        new("Pemeran Pengganti", "stunt_man"),
        new("Sutradara", "sutradara"),
    };

    public static readonly IReadOnlyList<TextAnswer> FtvRows = new TextAnswer[]
    {
        new("cantik-cantik tukang sedot tinja", "cantiktukangsedottinja"),
        new("from pembantu jadi mantu", "frompembantujadimantu"),
        new("Kaleng Krupuk Pembawa Cinta", "kalengkrupuk"),
        new("ketemu jodoh di kandang sapi", "ketemujodohdikandangsapi"),
        new("pacarku tukang gali kubur", "pacarkutukanggalikubur"),
        new("playboy cap jengkol", "playboycapjengkol"),
        new("kecolok cinta tukang cilok", "tukangcilok"),
    };

    public static readonly IReadOnlyList<string> KomenRupawira = new[]
    {
        "BAGAI PINANG DIBELAH DUA", "SEPERTI SAUDARA KEMBAR", "MIRIP, TAK ADA PERBEDAAN", "MIRIP BANGET",
    };

    public static readonly IReadOnlyList<string> KomenJodoh = new[]
    {
        "Gimana sih pendapatmu tentang aku?",
        "Dapatkah kamu Katakan sejujurnya tentang aku?",
        "Tolong Ungkapkan perasaanmu tentang aku?",
        "Apakah aku termasuk ciri pasangan pilihanmu?",
    };

    /// Shared by the profession and the TV-movie results.
    public static readonly IReadOnlyList<string> KomenProfesiFtv = new[]
    {
        "MIRIP", "SEPERTI SAUDARA KEMBAR", "TAK ADA PERBEDAAN", "SANGAT MIRIP",
    };

    public static readonly IReadOnlyList<string> UraianRupawira = new[]
    {
        "Dia adalah kembaran kamu..",
        "Saat orang melihatmu, mereka mengira kamu adalah artis itu",
        "Kamu memang sama keren dengannya",
        "Kamu bisa menggantikannya sebagai Artis",
    };

    public static readonly IReadOnlyList<string> UraianJodoh = new[]
    {
        "Hello, Kamu mempunyai wajah yang keren, semua orang pasti memimpikanmu",
        "Wajah dan perilakumu sungguh mempesona, aku suka",
        "Akhlak muliamu seperti terpancar dari sinar wajahmu",
        "Seandainya aku masih sendiri, kamu adalah pilihan terbaik",
    };

    public static readonly IReadOnlyList<string> UraianPemeran = new[]
    {
        "Kamu mempunyai karakter yang cocok sebagai Artis Pemeran.",
        "Wajahmu sangat sesuai memerankan tokoh film itu",
        "Pemirsa akan terkesan dengan akting kamu",
        "Film itu akan menjadi terlaris karena akting kamu",
    };

    public static readonly IReadOnlyList<string> UraianProfesi = new[]
    {
        "Wajahmu yang keren dan bakatmu cocok untuk menjadi pekerjaan itu ..",
        "Wajah keren dan bakat hebat, kamu akan sukses di profesi itu",
        "Kamu berbakat untuk profesi itu, karena kamu aktif dan wajahmu keren",
        "Kemampuanmu tidak diragukan, Bakat dan wajahmu mendukung",
    };

    /// The third line keeps its trailing space.
    public static readonly IReadOnlyList<string> UraianFtv = new[]
    {
        "Kamu menjiwai peran FTV itu, karena kamu pernah mengalaminya dalam dunia nyata.",
        "Kamu keren, Wajahmu cocok untuk memerankan FTV itu.",
        "Aktingmu bagus karena FTV itu sangat cocok dengan nasibmu. ",
        "Sepertinya kisah hidupmu sesuai judul FTV itu, Kamu berbakat.",
    };
}
