using Rupawira.Content.Art;

namespace Rupawira.Content;

/// A picture drawn in code: straight-alpha RGBA8, row 0 at the top, Width*Height*4 bytes.
public sealed record GeneratedPicture(int Width, int Height, byte[] Rgba);

/// Draws the app's pictures by resource key: celebrity portraits, film, profession and TV-movie posters,
/// and the scanner screen's own pieces. Every call draws afresh; callers cache.
public static class PictureArt
{
    private const int CardSize = 360;
    /// The app's icon (desktop menu entry and window).
    public const string AppIconKey = "icon/app";

    private static readonly Dictionary<string, Func<GeneratedPicture>> Recipes = BuildRecipes();

    public static IReadOnlyCollection<string> Keys { get; } = Array.AsReadOnly(Recipes.Keys.ToArray());

    /// The picture of a key, or null when no picture has that key.
    public static GeneratedPicture? Draw(string key) =>
        key is not null && Recipes.TryGetValue(key, out var recipe) ? recipe() : null;

    private static Dictionary<string, Func<GeneratedPicture>> BuildRecipes()
    {
        var recipes = new Dictionary<string, Func<GeneratedPicture>>(StringComparer.Ordinal);
        void Add(string key, int width, int height, Action<SkiaSharp.SKCanvas> paint) =>
            recipes.Add(key, () => Ink.Render(width, height, paint));

        for (int row = 0; row < Celebrities.Female.Count; row++)
        {
            var (celebrity, look) = (Celebrities.Female[row], Portraits.FemaleLooks[row]);
            Add(celebrity.Key, CardSize, CardSize, canvas => Portraits.Draw(canvas, look, celebrity.Key));
        }
        for (int row = 0; row < Celebrities.Male.Count; row++)
        {
            var (celebrity, look) = (Celebrities.Male[row], Portraits.MaleLooks[row]);
            Add(celebrity.Key, CardSize, CardSize, canvas => Portraits.Draw(canvas, look, celebrity.Key));
        }

        foreach (var poster in FilmPosters.All)
            Add(poster.Key, CardSize, CardSize, canvas => FilmPosters.Draw(canvas, poster));
        foreach (var icon in ProfessionIcons.All)
            Add(icon.Key, CardSize, CardSize, canvas => ProfessionIcons.Draw(canvas, icon));
        foreach (var poster in FtvPosters.All)
            Add(poster.Key, CardSize, CardSize, canvas => FtvPosters.Draw(canvas, poster));

        Add("TexPlaceHolder331x331", HeadShape.Size, HeadShape.Size, ScannerArt.PhotoPlaceholder);
        recipes.Add("faceMask331x331", HeadShape.Mask);
        Add("faceGuide", HeadShape.Size, HeadShape.Size, ScannerArt.FaceGuide);
        Add("img/ttr/cub/tpr2", 512, 512, ScannerArt.ScannerGrid);
        Add("icon/musicOn", 160, 160, canvas => ScannerArt.MusicButton(canvas, on: true));
        Add("icon/musicOff", 160, 160, canvas => ScannerArt.MusicButton(canvas, on: false));
        // The background is soft glows and faint lines: half the canvas resolution looks the same and costs a quarter.
        Add("bg/scanner", 540, 960, canvas => { canvas.Scale(0.5f); ScannerArt.Background(canvas); });
        Add("logo/rupawira", 900, 260, ScannerArt.Logo);
        Add(AppIconKey, 256, 256, canvas => ScannerArt.AppIcon(canvas, 256));
        return recipes;
    }
}
