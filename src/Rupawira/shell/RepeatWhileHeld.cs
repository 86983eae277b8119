using Rupawira.Engine;

namespace Rupawira.Shell;

/// On a stepper's arrow: held down, it steps again and again (after a moment, then faster), as arrows do.
/// A short press steps once, with its click; a hold steps from FirstRepeatSeconds on, and its release none more.
public sealed class RepeatWhileHeld : Component
{
    public const float FirstRepeatSeconds = 0.45f;
    public const float RepeatSeconds = 0.08f;

    public Action? step;

    private double _held;
    private double _nextAt = FirstRepeatSeconds;
    private bool _wasPressed;
    // The hold has stepped: its click (if it ends over the arrow) makes no further step.
    private bool _repeated;

    /// The arrow's click: one step, unless the hold that ends with it has stepped already.
    public void Click()
    {
        if (_repeated) _repeated = false;
        else step?.Invoke();
    }

    protected internal override void Update()
    {
        if (!Engine.Events.IsPressed(GameObject))
        {
            _wasPressed = false;
            return;
        }
        // A new press (the last one may have ended off the arrow, with no click to reset it).
        if (!_wasPressed)
        {
            _wasPressed = true;
            _held = 0;
            _nextAt = FirstRepeatSeconds;
            _repeated = false;
            return;
        }
        _held += Engine.Clock.UnscaledDeltaTime;
        while (_held >= _nextAt - Clock.Tolerance)
        {
            _nextAt += RepeatSeconds;
            _repeated = true;
            step?.Invoke();
        }
    }

    protected internal override void OnDisable()
    {
        _wasPressed = false;
        _repeated = false;
    }
}
