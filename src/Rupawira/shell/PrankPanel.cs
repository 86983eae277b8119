using System.Globalization;
using Rupawira.Engine;
using Rupawira.Game;
using Rupawira.Scenes;

namespace Rupawira.Shell;

/// The "Mode Prank" panel: the pranker steps through the question, the friend's gender (where the question's
/// table has a column for each), the answer from the question's table as the card will show it, and the score;
/// "Pasang" arms the choice for the coming quiz, "Batal" leaves the prank unarmed.
public sealed class PrankPanel : Component
{
    public const string PanelName = "pnlPrank";
    private const int Questions = 6;

    // Widgets, set by the scene.
    internal Text? questionText, genderText, scoreText, scoreRangeText;
    internal GameObject? genderRow, noGenderNote;
    /// The answers as one keyboard stop: its rows are buttons for the pointer, and Up and Down move the choice.
    internal Button? answerList;
    internal Button[] answerButtons = Array.Empty<Button>();
    internal Text[] answerCaptions = Array.Empty<Text>();
    /// Told when "Pasang" arms the choice (the title's hold says "Siap").
    internal Action? armed;

    private int _question = 1;
    private bool _friendIsFemale;
    private int _row = 1;
    private int _score;

    public bool IsShown => GameObject.ActiveSelf;

    private PrankMode Prank => Engine.Services.Get<PrankMode>() ?? throw new InvalidOperationException("there is no prank mode");

    /// Brings the panel in on the armed choice, or on the first answer of the first question with the top score.
    public void Open()
    {
        if (Prank.Armed is { } armed)
        {
            _question = armed.QuestionId;
            _friendIsFemale = armed.FemaleColumn is { } column && (armed.QuestionId == 2 ? !column : column);
            _row = armed.Row;
            _score = armed.Score;
        }
        else
        {
            _question = 1;
            _friendIsFemale = false;
            _row = 1;
            _score = ScoreBounds.MaxExclusive - 1;
        }
        Refresh();
        GameObject.GetComponent<Animator>()?.SetTrigger("in");
    }

    public void Pasang()
    {
        Prank.Arm(new PrankChoice(_question, _row, PrankMode.ColumnFor(_question, _friendIsFemale), _score));
        Close();
        armed?.Invoke();
    }

    public void Batal()
    {
        Prank.Disarm("the panel was cancelled");
        Close();
    }

    private void Close() => GameObject.GetComponent<Animator>()?.SetTrigger("out");

    public void PreviousQuestion() => StepQuestion(-1);

    public void NextQuestion() => StepQuestion(1);

    /// Either arrow of the gender row switches to the other gender.
    public void SwitchGender()
    {
        _friendIsFemale = !_friendIsFemale;
        Refresh();
    }

    public void ChooseAnswer(int row)
    {
        if (row < 1 || row > Answers.Count) return;
        _row = row;
        Refresh();
    }

    /// Up (-1) or Down (+1) in the answer list; false at its ends, where the keyboard moves on.
    public bool StepAnswer(int step)
    {
        var row = _row + step;
        if (row < 1 || row > Answers.Count) return false;
        ChooseAnswer(row);
        return true;
    }

    public void LowerScore() => StepScore(-1);

    public void RaiseScore() => StepScore(1);

    private void StepQuestion(int step)
    {
        _question = (_question - 1 + step + Questions) % Questions + 1;
        Refresh();
    }

    private void StepScore(int step)
    {
        _score += step;
        Refresh();
    }

    private IReadOnlyList<string> Answers => PrankMode.AnswersOf(_question, PrankMode.ColumnFor(_question, _friendIsFemale));

    // The scene's controller knows its score bounds; the menu offers those of the quiz its buttons open.
    private (int Min, int MaxExclusive) ScoreBounds =>
        Engine.ComponentsOf<GameControllerBase>().FirstOrDefault()?.ScoreBoundsOf(_question) ?? (ResultTables.ScoreMin, ResultTables.ScoreMaxExclusive);

    /// Keeps the choice inside what the question offers and shows it.
    private void Refresh()
    {
        var answers = Answers;
        _row = Math.Clamp(_row, 1, answers.Count);
        var (min, maxExclusive) = ScoreBounds;
        _score = Math.Clamp(_score, min, maxExclusive - 1);

        if (questionText is not null) questionText.Value = $"{_question}. {ResultTables.QuestionText(_question)}";
        var hasColumns = PrankMode.ColumnFor(_question, false) is not null;
        genderRow?.SetActive(hasColumns);
        noGenderNote?.SetActive(!hasColumns);
        if (genderText is not null) genderText.Value = _friendIsFemale ? "Perempuan" : "Laki-laki";
        if (scoreText is not null) scoreText.Value = PrankMode.ScoreText(_question, _score);
        if (scoreRangeText is not null) scoreRangeText.Value = string.Create(CultureInfo.InvariantCulture, $"{min}–{maxExclusive - 1}");

        FitAnswerList(answers.Count);
        for (var i = 0; i < answerButtons.Length; i++)
        {
            var button = answerButtons[i].GameObject;
            button.SetActive(i < answers.Count);
            if (i >= answers.Count) continue;
            var chosen = i + 1 == _row;
            if (i < answerCaptions.Length)
            {
                answerCaptions[i].Value = answers[i];
                answerCaptions[i].Color = chosen ? UiKit.Night : UiKit.Ink;
            }
            if (button.GetComponent<Image>() is { } image)
            {
                image.Color = chosen ? UiKit.Lime : Color.Clear;
                image.OutlineColor = chosen ? UiKit.Lime : UiKit.Muted.WithAlpha(0.6f);
            }
        }
    }

    // The list's stop spans just the rows shown, a little inside them, so its ring hugs the rows and stays clear
    // of the captions above and below.
    private void FitAnswerList(int rows)
    {
        const float inset = 6;
        if (answerList is null || answerButtons.Length == 0 || rows == 0) return;
        var first = answerButtons[0].GameObject.Rect;
        var last = answerButtons[Math.Min(rows, answerButtons.Length) - 1].GameObject.Rect;
        var top = first.Position.Y - first.Size.Y / 2 + inset;
        var bottom = last.Position.Y + last.Size.Y / 2 - inset;
        var list = answerList.GameObject.Rect;
        list.Position = new Vector2(first.Position.X, (top + bottom) / 2);
        list.Size = new Vector2(first.Size.X, bottom - top);
    }
}
