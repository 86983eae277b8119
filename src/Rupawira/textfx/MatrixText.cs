using Rupawira.Engine;

namespace Rupawira.TextFx;

/// The app's title in the game scenes: reveals "TES RUPAWIRA PRANK" on "txtJudul" out of scrambled characters.
public sealed class MatrixText : MatrixTextEngine
{
    public const string Title = "TES RUPAWIRA PRANK";

    private static readonly ScrambleGenerator ClassScramble = new();

    // Kept with the component's scene data; nothing reads them.
    public string? stringa, stringb, stringc;

    public MatrixText() : base(slots: 1) { }

    /// Restarts this class's scramble sequence from a seed (tests).
    public static void SeedScramble(int seed) => ClassScramble.Reseed(seed);

    protected override ScrambleGenerator Scramble => ClassScramble;

    protected internal override void Start()
    {
        textGO = Need(Find("txtJudul"), "the title object 'txtJudul'");
        MultiStrings[0] = Title;
        ORIGINAL_TEXT = MultiStrings[0];
        Need(textGO.GetComponent<Text>(), "the UI text of 'txtJudul'").Value = "";
        if (LaunchOnStart) StartTypewriter();
    }
}
