using Rupawira.Engine;

namespace Rupawira.Shell;

/// The notice for a wait the user cannot shorten (the identity panel on its way, the scan about to start): a line
/// whose dots keep counting and a bar that fills over the whole wait, so the screen never stands still. It fades in
/// once the panel before it has gone and fades out as the next one arrives. Runs on the scaled game clock, as the
/// wait itself does. It is a focus group without widgets, so while it shows the keyboard's ring waits for the panel.
public sealed class WaitNotice : Component
{
    public const float FadeInFrom = 0.4f;
    public const float FadeSeconds = 0.4f;
    private const float DotSeconds = 0.35f;

    public Text? line;
    /// The bar's fill, a child of its track; it grows from the track's left edge.
    public GameObject? barFill;

    private string _text = "";
    private float _seconds;
    private float _elapsed;
    private float _fadeInFrom = FadeInFrom;

    /// Shows the line for a wait of this many seconds, starting now; it fades in from fadeInFrom seconds on (by
    /// default once the panel before it has left).
    public void Show(string text, float seconds, float fadeInFrom = FadeInFrom)
    {
        _text = text;
        _seconds = seconds;
        _fadeInFrom = fadeInFrom;
        _elapsed = 0;
        GameObject.Alpha = 0;
        GameObject.SetActive(true);
        Layout();
    }

    protected internal override void Update()
    {
        _elapsed += Engine.Clock.DeltaTime;
        if (_elapsed >= _seconds - 0.2f)
        {
            GameObject.SetActive(false);
            return;
        }
        Layout();
    }

    private void Layout()
    {
        var fadeIn = Math.Clamp((_elapsed - _fadeInFrom) / FadeSeconds, 0, 1);
        var fadeOut = Math.Clamp((_seconds - 0.2f - _elapsed) / FadeSeconds, 0, 1);
        GameObject.Alpha = Math.Min(fadeIn, fadeOut);
        if (line is not null)
        {
            // Trailing spaces keep the centred line still while its dots count: the line's font has one width.
            var dots = (int)(_elapsed / DotSeconds) % 4;
            line.Value = _text + new string('.', dots) + new string(' ', 3 - dots);
        }
        if (barFill?.Parent is { } track)
        {
            var full = track.Rect.Size.X;
            var width = full * Math.Clamp(_elapsed / Math.Max(_seconds, 0.01f), 0, 1);
            barFill.Rect.Size = new Vector2(width, barFill.Rect.Size.Y);
            barFill.Rect.Position = new Vector2((width - full) / 2, 0);
        }
    }
}
