using System.Globalization;
using Rupawira.Engine;

namespace Rupawira.TextFx;

/// On a result card's score line: when the narration starts typing the score, the line counts up to it instead
/// of showing the scrambled digits, slowing down as it nears the value (a soft tick for each number shown),
/// then lands with a glow and a chime. Only what is drawn changes: the line's text is typed as ever, and the
/// count ends on the value whatever the frame rate, since it follows game time and lands on the value itself.
public sealed class ScoreCountUp : Component, IDrawable
{
    /// Game time from the first number to the value.
    public const float CountSeconds = 1f;
    /// How long the glow of the landing lasts.
    public const float GlowSeconds = 0.7f;
    // Ticks closer together than this would buzz on a fast frame rate: the numbers still change, the tick waits.
    private const float TickGap = 0.045f;

    public Text? line;
    public AudioSource? tick;
    public AudioSource? landed;
    /// The line's own colour, which the glow brightens and gives back.
    public Color restColor;

    private int _value;
    private string _suffix = "";
    private string _final = "";
    private float _elapsed;
    private float _sinceTick;
    private int _shownNumber;
    private float _glow = -1; // time since landing, or negative when not glowing
    private bool _counting;

    /// True while the number is still counting.
    public bool IsCounting => _counting;

    /// Starts counting up to the leading number of the text (the rest, such as "%", stays beside it). A text
    /// that does not start with a number is left to the narration as it is.
    public void CountTo(string text)
    {
        var digits = 0;
        while (digits < text.Length && char.IsAsciiDigit(text[digits])) digits++;
        if (line is null || digits == 0 || digits > 6) return;
        _value = int.Parse(text.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture);
        _suffix = text[digits..];
        _final = text;
        _elapsed = 0;
        _sinceTick = TickGap;
        _shownNumber = -1;
        _glow = -1;
        _counting = true;
        line.Color = restColor;
        Show(0);
    }

    protected internal override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        // Landed early (a share), the value stands until the line's own digits have settled on it.
        if (!_counting && line?.Shown is not null && line.Value == _final) line.Shown = null;
        if (_counting)
        {
            _elapsed += dt;
            _sinceTick += dt;
            if (_elapsed >= CountSeconds - Clock.Tolerance) Land();
            else Show((int)(_value * EaseOut(_elapsed / CountSeconds)));
        }
        else if (_glow >= 0)
        {
            _glow += dt;
            if (line is not null) line.Color = Color.Lerp(Color.White, restColor, Math.Min(1, _glow / GlowSeconds));
            if (_glow >= GlowSeconds) _glow = -1;
        }
    }

    /// Lands at once if the number is still counting (the card is about to be shared).
    public void Finish()
    {
        if (_counting) Land();
    }

    // Leaving the panel mid-count puts the line back as the narration left it, without a sound.
    protected internal override void OnDisable()
    {
        _counting = false;
        _glow = -1;
        if (line is null) return;
        line.Shown = null;
        line.Color = restColor;
    }

    private void Land()
    {
        _counting = false;
        if (line is not null)
        {
            // From here on the line draws its own text, which the narration has settled on the value by now
            // (unless the count was cut short: then the value stands until it has).
            line.Shown = line.Value == _final ? null : _final;
            line.Color = Color.White;
        }
        _glow = 0;
        landed?.Play();
    }

    private void Show(int number)
    {
        if (number == _shownNumber || line is null) return;
        _shownNumber = number;
        line.Shown = number.ToString(CultureInfo.InvariantCulture) + _suffix;
        if (number > 0 && _sinceTick >= TickGap)
        {
            _sinceTick = 0;
            tick?.Play();
        }
    }

    private static float EaseOut(float t)
    {
        var u = 1 - Math.Clamp(t, 0, 1);
        return 1 - u * u * u;
    }

    /// The landing's glow: a soft pill of light behind the number that widens and fades.
    public void Draw(DrawList list, float alpha)
    {
        if (_glow < 0 || line is null) return;
        var p = Math.Clamp(_glow / GlowSeconds, 0, 1);
        var fade = (1 - p) * (1 - p) * alpha;
        var area = GameObject.Rect.WorldRect;
        var grow = 1 + 0.18f * p;
        var rect = RectF.FromCenter(area.Center, area.Width * 0.8f * grow, area.Height * 0.85f * grow);
        var scale = GameObject.Rect.WorldScale;
        list.AddRect(rect, restColor.WithAlpha(0.16f * fade), rect.Height / 2, restColor.WithAlpha(0.75f * fade), 5 * scale);
    }
}
