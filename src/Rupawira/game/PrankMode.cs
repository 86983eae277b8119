using System.Globalization;
using Rupawira.Engine;

namespace Rupawira.Game;

/// What the pranker picked for one coming quiz: the question, the answer row of that question's table (in the
/// column the friend's gender picks, where the table has two; null where it has one) and the score.
public sealed record PrankChoice(int QuestionId, int Row, bool? FemaleColumn, int Score);

/// The secret prank mode of one app run: the armed choice, which the next draw of its question returns in place
/// of a random answer and score. It lives in memory only; it disarms after one result and when the scene where
/// it waits is left (armed on the menu, it waits for the quiz scene opened next).
public sealed class PrankMode
{
    public const string ArmedLine = "prank armed";
    public const string UsedLine = "prank used";

    private readonly GameEngine _engine;
    private Scene? _armedIn;

    public PrankMode(GameEngine engine)
    {
        _engine = engine;
        engine.SceneLoaded += OnSceneLoaded;
    }

    /// The choice waiting for its quiz, or null.
    public PrankChoice? Armed { get; private set; }

    /// Set by the first opening of the panel in this run, the one that asks for the rewarded ad.
    public bool FirstOpeningDone { get; set; }

    public void Arm(PrankChoice choice)
    {
        Armed = choice;
        _armedIn = _engine.ActiveScene;
        _engine.Log.Info(ArmedLine);
    }

    public void Disarm(string why)
    {
        if (Armed is null) return;
        Armed = null;
        _armedIn = null;
        _engine.Log.Info("prank disarmed: " + why);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Armed is null) return;
        if (_armedIn?.Name == RupawiraApp.MenuSceneName && scene.Name is RupawiraApp.QuizSceneName or RupawiraApp.SecondQuizSceneName)
        {
            _armedIn = scene;
            return;
        }
        Disarm("its scene was left");
    }

    /// For a result draw of a question: the armed row and score to use instead of the drawn ones, or null when the
    /// draw stays as drawn. Another question, or a friend whose gender picks the other column, leaves it armed.
    /// A score outside the bounds drawn from here (the look-alike score differs between the two quiz scenes)
    /// keeps the drawn score.
    internal (int Row, int Score)? Take(int questionId, int rows, bool? femaleColumn, int scoreMin, int scoreMaxExclusive, int drawnScore)
    {
        if (Armed is not { } choice || choice.QuestionId != questionId) return null;
        if (choice.FemaleColumn is { } column && femaleColumn is { } drawn && column != drawn)
        {
            _engine.Log.Info("prank waits: the friend's gender picks the other column of the answers");
            return null;
        }
        Armed = null;
        _armedIn = null;
        if (choice.Row < 1 || choice.Row > rows)
        {
            _engine.Log.Warning("prank dropped: its answer row is not in this table");
            return null;
        }
        var score = choice.Score;
        if (score < scoreMin || score >= scoreMaxExclusive)
        {
            _engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"prank score {score} is outside {scoreMin} to {scoreMaxExclusive - 1} here; the drawn score stays"));
            score = drawnScore;
        }
        _engine.Log.Info(UsedLine);
        return (choice.Row, score);
    }

    // ---- what the panel offers ----

    /// The column of a question's table that a friend of this gender gets; null for the tables with one column.
    /// The partner question answers a male friend with a female celebrity.
    public static bool? ColumnFor(int questionId, bool friendIsFemale) => questionId switch
    {
        1 or 3 or 4 => friendIsFemale,
        2 => !friendIsFemale,
        _ => null,
    };

    /// The answers of a question's table in one column, as the result card shows them: upper case, and for the
    /// film roles with the film's title as its line types it.
    public static IReadOnlyList<string> AnswersOf(int questionId, bool? femaleColumn)
    {
        var female = femaleColumn ?? false;
        return questionId switch
        {
            1 or 2 => Rows(ResultTables.CelebrityRows, row => ResultTables.Celebrity(row, female).Display.ToUpperInvariant()),
            3 or 4 => Rows(ResultTables.RoleRows, row =>
            {
                var role = ResultTables.Role(row, female);
                return role.Role.ToUpperInvariant() + " · " + role.Film;
            }),
            5 => ResultTables.ProfessionRows.Select(p => p.Text.ToUpperInvariant()).ToArray(),
            6 => ResultTables.FtvRows.Select(f => f.Text.ToUpperInvariant()).ToArray(),
            _ => Array.Empty<string>(),
        };
    }

    /// The score as the card types it: the partner card adds "%".
    public static string ScoreText(int questionId, int score) =>
        score.ToString(CultureInfo.InvariantCulture) + (questionId == 2 ? "%" : "");

    private static string[] Rows(int count, Func<int, string> row) => Enumerable.Range(1, count).Select(row).ToArray();
}
