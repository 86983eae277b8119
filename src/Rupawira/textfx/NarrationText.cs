using System.Globalization;
using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.TextFx;

/// The decoding text of the scan narration: ten slots of text, the step helpers that point the reveal at a named
/// object with a text from the game controller, and the panel sound steps. The five narration components keep
/// only their step names, targets and texts.
public abstract class NarrationText : MatrixTextEngine
{
    public const int SlotCount = 10;
    public const string DataRetrievalLine = "DATA RETRIEVAL...";
    public const string AnalysisLine = "ANALYSIS...";
    public const string MatchingLine = "MATCHING...";

    protected const int NameSlot = 0;
    protected const int QuestionSlot = 1;
    protected const int DataRetrievalSlot = 2;
    protected const int AnalysisSlot = 3;
    protected const int MatchingSlot = 4;
    protected const int CommentSlot = 5;
    protected const int DescriptionSlot = 6;
    protected const int ScoreSlot = 7;
    protected const int ReadySlot = 8;
    protected const int TitleSlot = 9;

    /// Scene-set; nothing uses it.
    public GameObject? pertanyaanGO;

    /// The game controller on "GameControlGO", of either variant, found when the scene starts.
    public GameControllerBase? gcTextScript;

    protected NarrationText() : base(SlotCount) { }

    /// The question line this component puts in slot 1 when the scene starts.
    protected abstract string QuestionLine { get; }

    /// The title of this component's result panel.
    protected virtual string ResultTitle => QuestionLine;

    /// Whether the panel sound steps play their sound (true) or stop it (false).
    protected virtual bool SoundStepsPlay => true;

    protected GameControllerBase Controller =>
        gcTextScript ?? throw new InvalidOperationException("no game controller on 'GameControlGO'");

    protected internal override void Awake() => Engine.Log.Info("awake called");

    protected internal override void Start()
    {
        // Either controller variant serves, so every question works in both game scenes.
        gcTextScript = GameControllerBase.On(Find("GameControlGO"));
        MultiStrings[QuestionSlot] = QuestionLine;
        MultiStrings[DataRetrievalSlot] = DataRetrievalLine;
        MultiStrings[AnalysisSlot] = AnalysisLine;
        MultiStrings[MatchingSlot] = MatchingLine;
        textGO = RequireObject("NamaUserScan");
        ORIGINAL_TEXT = MultiStrings[NameSlot];
        // Clearing the name line belongs to the scene's start; a narration started later, when its object is
        // first shown, must not wipe a name that is on screen.
        if (Engine.IsSceneStarting) Require<Text>("NamaUserScan").Value = "";
    }

    /// Plays or stops the scan sound of "pnlScan".
    public void soundScan() => SoundStep("pnlScan");

    /// Plays or stops the typing sound of "judulApp".
    public void soundKetik() => SoundStep("judulApp");

    /// Plays or stops the dialog-open sound of "pnlIdentitas".
    public void soundBukaDialog() => SoundStep("pnlIdentitas");

    /// Fills a slot, then reveals it on the named object (looked up anew at every step).
    protected void TypeText(string target, int slot, string text, bool typingSound)
    {
        textGO = RequireObject(target);
        MultiStrings[slot] = text;
        Reveal(text);
        if (typingSound) PlayTypingSound();
    }

    /// Reveals a slot filled when the scene started.
    protected void TypeSlot(string target, int slot, bool typingSound)
    {
        textGO = RequireObject(target);
        Reveal(MultiStrings[slot]);
        if (typingSound) PlayTypingSound();
    }

    protected void TypeTitle(string target) => TypeText(target, TitleSlot, ResultTitle, typingSound: true);

    protected void TypeComment(string target, string comment) => TypeText(target, CommentSlot, comment, typingSound: true);

    protected void TypeDescription(string target) => TypeText(target, DescriptionSlot, Controller.uraian, typingSound: true);

    /// The score in plain decimal digits, with an optional suffix such as "%"; a line that counts up counts to it.
    protected void TypeScore(string target, string suffix = "")
    {
        var score = Controller.intNilai.ToString(CultureInfo.InvariantCulture) + suffix;
        TypeText(target, ScoreSlot, score, typingSound: false);
        textGO?.GetComponent<ScoreCountUp>()?.CountTo(score);
    }

    protected void ShowAnswerPicture() => Controller.munculGambarJawaban();

    // The typing sound plays whatever the music setting says.
    private void PlayTypingSound() => Require<AudioSource>("judulApp").Play();

    private void SoundStep(string objectName)
    {
        var source = Require<AudioSource>(objectName);
        if (SoundStepsPlay) source.Play();
        else source.Stop();
    }

    private GameObject RequireObject(string name) => Need(Find(name), $"scene object '{name}'");
}

/// The narration components that also type the scan panel: the user's name, the question and the status lines.
public abstract class ScanNarrationText : NarrationText
{
    /// The scan panel's question line object.
    protected virtual string QuestionTarget => "Pertanyaan";

    protected virtual bool QuestionTyping => true;

    protected virtual string ReadyLine => "SCANNER SIAP...";

    public void namaScan() => TypeText("NamaUserScan", NameSlot, Controller.userName, typingSound: true);

    /// The question as stored when the user picked it, in its mixed-case form.
    public void txtPertanyaanScan() => TypeText(QuestionTarget, QuestionSlot, Engine.Prefs.GetString(PrefKeys.QuestionText), QuestionTyping);

    public void ambilDataScan() => TypeSlot("textStatusScan", DataRetrievalSlot, typingSound: true);

    public void analisaScan() => TypeSlot("textStatusScan", AnalysisSlot, typingSound: true);

    public void pencocokanScan() => TypeSlot("textStatusScan", MatchingSlot, typingSound: false);

    public void siapScan() => TypeText("textStatusScan", ReadySlot, ReadyLine, typingSound: false);
}
