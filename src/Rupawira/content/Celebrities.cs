namespace Rupawira.Content;

/// One fictional celebrity of the result tables.
public sealed record Celebrity(string Display, string StageName, string Key);

/// The nine female and nine male celebrities of the look-alike tables, all invented for the app.
/// Index 0 is row 1; each row's honorific is fixed by the row.
public static class Celebrities
{
    public static IReadOnlyList<Celebrity> Female { get; } = Roster(
        ("Teh", "Kinanti", "Kinanti Larasfajri"),
        ("Neng", "Rinjani", "Rinjani Puspamaya"),
        ("Teh", "Saras", "Saraswita Kemuning"),
        ("Neng", "Dewinta", "Dewinta Arumsari"),
        ("Neng", "Kemala", "Kemala Sulastiwi"),
        ("Nang", "Lintang", "Lintang Maharesi"),
        ("Neng", "Yasmira", "Yasmira Gendhis"),
        ("Neng", "Puspa", "Puspa Anggrelia"),
        ("Teh", "Nadira", "Nadira Wulanjati"));

    public static IReadOnlyList<Celebrity> Male { get; } = Roster(
        ("Aa", "Jaka", "Jaka Purwadinata"),
        ("Bang Haji", "Darsono", "Darsono Kelana"),
        ("Kang", "Ujang", "Ujang Surawijaya"),
        ("Kak", "Yuda", "Yuda Arkananta"),
        ("Kak", "Galang", "Galang Samudrajaya"),
        ("Kak", "Arka", "Arka Dirgantoro"),
        ("Kak", "Satria", "Satria Waluyajati"),
        ("Mas", "Wikan", "Wikan Hanggoro"),
        ("Kang", "Asep", "Asep Sukmajaya"));

    /// The picture key of a stage name: lower case, spaces removed.
    public static string KeyOf(string stageName) => stageName.Replace(" ", "").ToLowerInvariant();

    private static IReadOnlyList<Celebrity> Roster(params (string Honorific, string ShortName, string StageName)[] rows) =>
        Array.AsReadOnly(rows.Select(r => new Celebrity($"{r.Honorific} {r.ShortName}", r.StageName, KeyOf(r.StageName))).ToArray());
}
