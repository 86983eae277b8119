/*
 * Holds the expected Indonesian wording, picture keys and honorifics as literals, so a test
 * comparing with them does not depend on the game's own tables. Two index rules apply: a drawn
 * comment or description number is used directly as the index, while an answer row is one higher
 * than its index. The order of entries is therefore part of the data, and so are case, punctuation
 * and spaces. The arrays are shared and their elements can be written, so tests must only read
 * them.
 */
namespace Rupawira.Tests.Game;

/// The quiz's questions and result texts as a user must read them, written out once for the tests that check them:
/// comment and description lists by row 0 to 3, answer tables by row 1 up.
internal static class ExpectedTexts
{
    /// <summary>
    /// In question order, so question id 1 is at index 0 and id 6 at index 5.
    /// </summary>
    public static readonly string[] Questions =
    [
        "Siapa Artis Yang Mirip Kamu?", "Apa Komentar Artis Tentang Kamu?", "Kamu Cocok Pemeran Film Apa?",
        "Kamu seperti Artis KW ke berapa?", "Apa Profesimu di Dunia Film?", "Judul FTV yang Kamu Perankan?",
    ];

    /// <summary>
    /// A comment draw of 1 gives "SEPERTI SAUDARA KEMBAR", the second entry.
    /// </summary>
    public static readonly string[] KomenRupawira = ["BAGAI PINANG DIBELAH DUA", "SEPERTI SAUDARA KEMBAR", "MIRIP, TAK ADA PERBEDAAN", "MIRIP BANGET"];
    public static readonly string[] KomenJodoh =
    [
        "Gimana sih pendapatmu tentang aku?", "Dapatkah kamu Katakan sejujurnya tentang aku?",
        "Tolong Ungkapkan perasaanmu tentang aku?", "Apakah aku termasuk ciri pasangan pilihanmu?",
    ];
    /// <summary>
    /// Not interchangeable with KomenRupawira: row 1 is the same in both, but rows 0, 2 and 3 are
    /// worded differently.
    /// </summary>
    public static readonly string[] KomenProfesiFtv = ["MIRIP", "SEPERTI SAUDARA KEMBAR", "TAK ADA PERBEDAAN", "SANGAT MIRIP"];
    public static readonly string[] UraianRupawira =
    [
        "Dia adalah kembaran kamu..", "Saat orang melihatmu, mereka mengira kamu adalah artis itu",
        "Kamu memang sama keren dengannya", "Kamu bisa menggantikannya sebagai Artis",
    ];
    public static readonly string[] UraianJodoh =
    [
        "Hello, Kamu mempunyai wajah yang keren, semua orang pasti memimpikanmu", "Wajah dan perilakumu sungguh mempesona, aku suka",
        "Akhlak muliamu seperti terpancar dari sinar wajahmu", "Seandainya aku masih sendiri, kamu adalah pilihan terbaik",
    ];
    /// <summary>
    /// Questions 3 and 4 both show these; a description draw of 2 gives "Pemirsa akan terkesan
    /// dengan akting kamu" for either.
    /// </summary>
    public static readonly string[] UraianPemeran =
    [
        "Kamu mempunyai karakter yang cocok sebagai Artis Pemeran.", "Wajahmu sangat sesuai memerankan tokoh film itu",
        "Pemirsa akan terkesan dengan akting kamu", "Film itu akan menjadi terlaris karena akting kamu",
    ];
    public static readonly string[] UraianProfesi =
    [
        "Wajahmu yang keren dan bakatmu cocok untuk menjadi pekerjaan itu ..", "Wajah keren dan bakat hebat, kamu akan sukses di profesi itu",
        "Kamu berbakat untuk profesi itu, karena kamu aktif dan wajahmu keren", "Kemampuanmu tidak diragukan, Bakat dan wajahmu mendukung",
    ];
    /// <summary>
    /// The space after "nasibmu." in row 2 is part of the text, and an exact comparison fails if it
    /// is trimmed.
    /// </summary>
    public static readonly string[] UraianFtv =
    [
        "Kamu menjiwai peran FTV itu, karena kamu pernah mengalaminya dalam dunia nyata.", "Kamu keren, Wajahmu cocok untuk memerankan FTV itu.",
        "Aktingmu bagus karena FTV itu sangat cocok dengan nasibmu. ", "Sepertinya kisah hidupmu sesuai judul FTV itu, Kamu berbakat.",
    ];
    /// <summary>
    /// Answer row 3 is index 2, "Pemain Figuran" with picture "pemain_figuran". Keys cannot be
    /// derived from the text: "Pemeran Pengganti" goes with "stunt_man".
    /// </summary>
    public static readonly (string Text, string Key)[] Professions =
    [
        ("Fashion Designer", "fashion_designer"), ("Make Up Artis", "make_up_artis"), ("Pemain Figuran", "pemain_figuran"),
        ("Pengisi Suara", "pengisi_suara"), ("Penonton Bayaran", "penonton_bayaran"), ("Pemeran Pengganti", "stunt_man"), ("Sutradara", "sutradara"),
    ];
    /// <summary>
    /// Upper and lower case are mixed between the titles and must stay so. Row 3 is "Kaleng Krupuk
    /// Pembawa Cinta" with the key "kalengkrupuk".
    /// </summary>
    public static readonly (string Text, string Key)[] FtvTitles =
    [
        ("cantik-cantik tukang sedot tinja", "cantiktukangsedottinja"), ("from pembantu jadi mantu", "frompembantujadimantu"),
        ("Kaleng Krupuk Pembawa Cinta", "kalengkrupuk"), ("ketemu jodoh di kandang sapi", "ketemujodohdikandangsapi"),
        ("pacarku tukang gali kubur", "pacarkutukanggalikubur"), ("playboy cap jengkol", "playboycapjengkol"), ("kecolok cinta tukang cilok", "tukangcilok"),
    ];
    /// <summary>
    /// The first three rows name the same films as MaleRoles, but the last two are swapped: row 4
    /// is "Romeo and Juliet" here and "Bajaj Bajuri" there. A row number therefore needs the right
    /// table.
    /// </summary>
    public static readonly (string Role, string Film, string Key)[] FemaleRoles =
    [
        ("Milea", "Dilan 1990", "dilan1990"), ("Cinta", "Ada Apa Dengan Cinta?", "aadc"), ("Siti Nurbaya", "Siti Nurbaya", "sitinurbaya"),
        ("Juliet", "Romeo and Juliet", "romidanjuli"), ("Oneng", "Bajaj Bajuri", "bajajbajuri"),
    ];
    public static readonly (string Role, string Film, string Key)[] MaleRoles =
    [
        ("Dilan", "Dilan 1990", "dilan1990"), ("Rangga", "Ada Apa Dengan Cinta?", "aadc"), ("Datuk Maringgi", "Siti Nurbaya", "sitinurbaya"),
        ("Bajuri", "Bajaj Bajuri", "bajajbajuri"), ("Romeo", "Romeo and Juliet", "romidanjuli"),
    ];
    /// How the celebrity answers of rows 1 to 9 begin, as shown (upper case).
    public static readonly string[] FemaleHonorifics = ["TEH", "NENG", "TEH", "NENG", "NENG", "NANG", "NENG", "NENG", "TEH"];
    /// <summary>
    /// Nine entries, so row 2 is "BANG HAJI" at index 1. That one holds a space, so comparing only
    /// an answer's first word would not match it.
    /// </summary>
    public static readonly string[] MaleHonorifics = ["AA", "BANG HAJI", "KANG", "KAK", "KAK", "KAK", "KAK", "MAS", "KANG"];
}
