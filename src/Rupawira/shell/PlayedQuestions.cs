using Rupawira.Engine;
using Rupawira.Game;
using Rupawira.Scenes;

namespace Rupawira.Shell;

/// On the question menu: a tick beside each question already played in this run, shown as the menu comes in.
public sealed class PlayedQuestions : Component
{
    private const float TickSize = 56;

    private readonly List<(int QuestionId, GameObject Tick, Text Caption, RectF CaptionRect)> _marks = new();

    /// Gives a question button its tick, hidden until the question is played; the caption makes room for it then.
    public void Add(int questionId, Button button, Text caption)
    {
        var go = button.GameObject;
        var x = -go.Rect.Size.X / 2 + go.Rect.Size.Y / 2;
        var tick = UiKit.Panel(go, go.Name + "Tanda", x, 0, TickSize, TickSize, UiKit.Lime.WithAlpha(0.9f), TickSize / 2);
        tick.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(tick, go.Name + "TandaCentang", "✓", 0, 0, TickSize, TickSize, 38, FontKind.SansBold, UiKit.Night);
        tick.SetActive(false);
        var rect = caption.GameObject.Rect;
        _marks.Add((questionId, tick, caption, new RectF(rect.Position.X, rect.Position.Y, rect.Size.X, rect.Size.Y)));
    }

    protected internal override void OnEnable()
    {
        var memory = Engine.Services.Get<RunMemory>();
        foreach (var (id, tick, caption, home) in _marks)
        {
            var played = memory?.Played(id) == true;
            tick.SetActive(played);
            // Beside the tick the caption is as much narrower as the tick takes, so the two never overlap.
            var room = played ? TickSize + 16 : 0;
            caption.GameObject.Rect.Position = new Vector2(home.X + room / 2, home.Y);
            caption.GameObject.Rect.Size = new Vector2(home.Width - room, home.Height);
        }
    }
}
