using System.Collections;
using Rupawira.Engine;

namespace Rupawira.TextFx;

/// The decoding-text reveal shared by the title and the five narration components: the unrevealed part of a
/// text is redrawn as random characters every step while the revealed prefix grows one character at a time.
///
/// A reveal is a chain of short timed steps. Each frame, if a step is due (<c>start</c>), one step starts: it
/// renders one scrambled frame at once, waits 0.05 s of game time, applies the settle rule and marks the next
/// step due. Restarting never cancels a waiting step, so a restart during a wait runs two chains side by side
/// over the same state until they meet in one frame (the flag is not a count).
public abstract class MatrixTextEngine : Component
{
    /// Which character set the scramble draws from.
    public enum RandomCharsType
    {
        LowerCase = 0,
        UpperCase = 1,
        LowerUpperCase = 2,
        Digits = 3,
        Symbols = 4,
        All = 5,
    }

    public const string lowerCase = "abcdefghijklmnopqrstuvwxyz";
    public const string upperCase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const string lowerupperCase = lowerCase + upperCase;
    public const string digits = "0123456789";
    public const string symbols = "#@$^*?~&";
    public const string all = lowerupperCase + digits + symbols;

    /// Game time between two steps of a reveal.
    public const float StepSeconds = 0.05f;

    // Immutable, so one instance serves every step of every reveal.
    private static readonly WaitForSeconds StepWait = new(StepSeconds);

    /// Start the reveal by itself when the scene starts (the title only; the narration ignores it).
    public bool LaunchOnStart;
    /// Rendered scramble steps per settled character (a step count, not seconds); 0 or less never settles.
    public int timeOut = 1;
    public RandomCharsType Charstype = RandomCharsType.LowerCase;

    /// The texts this component can reveal.
    protected readonly string?[] MultiStrings;

    /// The text being revealed.
    public string? ORIGINAL_TEXT;

    /// The object whose UI text shows the reveal.
    public GameObject? textGO;

    // Steps rendered since the last settle; compared for exact equality with timeOut.
    private float time;
    // How many leading characters are shown as they are; Length + 1 means the reveal is over.
    private int charIndex;
    // The slot NextString showed last.
    private int index_of_string;
    // A step is due: the next frame's check starts one.
    private bool start;
    // Newline positions of the latest text that had any; refilled at each step of such a text.
    private List<int>? n_l_list;
    // The scramble of the step being rendered; steps render one at a time on the main thread, so one buffer serves.
    private char[] _scramble = new char[64];

    protected MatrixTextEngine(int slots) => MultiStrings = new string?[slots];

    /// The class-wide scramble generator of the concrete component class.
    protected abstract ScrambleGenerator Scramble { get; }

    /// Reveals ORIGINAL_TEXT from the beginning.
    public void StartTypewriter()
    {
        start = true;
        time = 0;
        charIndex = 0;
    }

    /// Settles all but the last character at the next step.
    public void SkipTypewriter() => charIndex = (ORIGINAL_TEXT?.Length ?? 0) - 1;

    /// Reveals the next slot from the beginning, wrapping round to slot 0.
    public void NextString()
    {
        start = true;
        time = 0;
        charIndex = 0;
        index_of_string = index_of_string + 1 < MultiStrings.Length ? index_of_string + 1 : 0;
        ORIGINAL_TEXT = MultiStrings[index_of_string];
    }

    /// Reveals the last slot with all but its last character already settled.
    public void LastString()
    {
        start = true;
        ORIGINAL_TEXT = MultiStrings[^1];
        charIndex = (ORIGINAL_TEXT?.Length ?? 0) - 1;
    }

    /// True from the moment a reveal is started until it is over (or cut short and all its steps have ended):
    /// while it holds, a new text on this component would cut the line on screen short.
    public bool IsRevealing => start || _stepsRunning > 0;

    /// Points the reveal at a new text and starts it from the beginning on the next frame.
    protected void Reveal(string? text)
    {
        StartTypewriter();
        ORIGINAL_TEXT = text;
    }

    protected internal override void Update()
    {
        if (start) NewLineCheck(ORIGINAL_TEXT ?? "");
    }

    // The text and its newline positions are taken now: a later change of ORIGINAL_TEXT does not reach this step.
    private void NewLineCheck(string text)
    {
        var step = _finishedSteps.Count > 0 ? _finishedSteps.Pop() : new RevealStep(this);
        _stepsRunning++;
        StartRoutine(step.For(text, text.Contains('\n') ? MakeList(text) : null));
    }

    /// The first half of a step: renders one frame; false when the reveal is over and nothing is drawn.
    private bool RenderStep(string original, List<int>? newLines)
    {
        start = false;
        // Past the end (or before the start, after a skip on an empty text): the reveal is over.
        if (charIndex < 0 || charIndex > original.Length) return false;

        var target = textGO?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"the reveal has no UI text to draw on (textGO: {textGO?.Name ?? "none"})");
        target.Value = MakeFrame(original, newLines);
        time += 1;
        return true;
    }

    /// The second half of a step, after its wait.
    private void EndStep()
    {
        CharIndexPlus();
        start = true;
    }

    // Finished steps kept for reuse: a reveal starts a step every few frames for as long as it runs.
    private readonly Stack<RevealStep> _finishedSteps = new();
    // Steps started and not yet ended (two when a restart runs a second chain beside a waiting step).
    private int _stepsRunning;

    /// One step of a reveal as a timed routine: render, wait 0.05 s, settle. It returns itself to its
    /// component's pool when it ends, also when rendering fails (the engine logs the failure and the reveal stops).
    private sealed class RevealStep : IEnumerator
    {
        private readonly MatrixTextEngine _owner;
        private string _original = "";
        private List<int>? _newLines;
        private int _state;

        public RevealStep(MatrixTextEngine owner) => _owner = owner;

        public object? Current { get; private set; }

        public RevealStep For(string original, List<int>? newLines)
        {
            _original = original;
            _newLines = newLines;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    bool rendered;
                    try { rendered = _owner.RenderStep(_original, _newLines); }
                    catch
                    {
                        Finish();
                        throw;
                    }
                    if (!rendered) return Finish();
                    Current = StepWait;
                    return true;
                case 1:
                    _owner.EndStep();
                    return Finish();
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        private bool Finish()
        {
            _state = 2;
            Current = null;
            _original = "";
            _newLines = null;
            _owner._stepsRunning--;
            _owner._finishedSteps.Push(this);
            return false;
        }
    }

    /// The revealed prefix, then a fresh scramble for every other position (spaces included), with the line
    /// breaks of the text put back while they are not yet revealed.
    private string MakeFrame(string original, List<int>? newLines)
    {
        if (_scramble.Length < original.Length) _scramble = new char[Math.Max(original.Length, _scramble.Length * 2)];
        var scramble = _scramble.AsSpan(0, original.Length);
        // The whole length is drawn, prefix positions included, so the sequence depends only on the text length.
        Scramble.Fill(scramble, GetCharsType(Charstype));

        var length = original.Length;
        if (newLines is not null)
            foreach (var p in newLines)
                if (p > charIndex - 1) length++;

        return string.Create(length, new FrameParts(original, _scramble, charIndex, newLines),
            static (frame, parts) => InsertNewLine(frame, parts));
    }

    private readonly record struct FrameParts(string Original, char[] Scramble, int CharIndex, List<int>? NewLines);

    /// Writes the frame: where an unrevealed newline of the text falls (counting the newlines put in before it)
    /// a line break is inserted, and the frame's own characters move on past it; nothing is dropped, so the last
    /// line carries one extra random character for each newline not yet revealed.
    private static void InsertNewLine(Span<char> frame, FrameParts parts)
    {
        var newLines = parts.NewLines;
        var next = 0;
        if (newLines is not null)
            while (next < newLines.Count && newLines[next] <= parts.CharIndex - 1) next++;

        var source = 0;
        for (var i = 0; i < frame.Length; i++)
        {
            if (newLines is not null && next < newLines.Count && newLines[next] == i)
            {
                frame[i] = '\n';
                next++;
                continue;
            }
            frame[i] = source < parts.CharIndex ? parts.Original[source] : parts.Scramble[source];
            source++;
        }
    }

    /// The positions of the newline characters of the text, ascending.
    private List<int> MakeList(string text)
    {
        var list = n_l_list ??= new List<int>();
        list.Clear();
        for (var i = 0; i < text.Length; i++)
            if (text[i] == '\n') list.Add(i);
        return list;
    }

    private static string GetCharsType(RandomCharsType type) => type switch
    {
        RandomCharsType.LowerCase => lowerCase,
        RandomCharsType.UpperCase => upperCase,
        RandomCharsType.LowerUpperCase => lowerupperCase,
        RandomCharsType.Digits => digits,
        RandomCharsType.Symbols => symbols,
        RandomCharsType.All => all,
        _ => "",
    };

    /// The settle rule: after timeOut rendered steps, one more character stands.
    private void CharIndexPlus()
    {
        if (time == timeOut)
        {
            time = 0;
            charIndex++;
        }
    }
}
