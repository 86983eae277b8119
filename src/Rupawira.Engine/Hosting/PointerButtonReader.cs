namespace Rupawira.Engine.Hosting;

/// Turns what a host reads of the main mouse button once a frame into the engine's presses and releases.
/// A window library that keeps only the button's state per frame shows no edge at all for a press and release
/// that both arrive within one frame (a touchpad tap, a fast click, a synthetic click), so the host also counts
/// the presses the system itself reported since the last frame; a press the library never showed is played as
/// a tap, one frame later, once the library had that frame to show it (the two streams may be a frame apart).
public sealed class PointerButtonReader
{
    private long _systemPresses;
    private long _seenPresses;
    private int _framesBehind;
    private int _framesAhead;

    /// One frame's reading: the library's edges and state of the button, and the presses the system reported
    /// over the window since the last reading (0 when the host has no such stream).
    public void Read(EventSystem events, Vector2 canvasPosition, bool pressed, bool released, bool down, int systemPresses)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (pressed) events.PointerDown(canvasPosition);
        if (released) events.PointerUp(canvasPosition);

        _systemPresses += Math.Max(0, systemPresses);
        if (pressed) _seenPresses++;
        var missing = _systemPresses - _seenPresses;
        if (down || missing == 0)
        {
            _framesBehind = _framesAhead = 0;
            return;
        }
        if (missing > 0)
        {
            _framesAhead = 0;
            if (++_framesBehind < 2) return;
            for (var i = 0; i < missing; i++)
            {
                events.PointerDown(canvasPosition);
                events.PointerUp(canvasPosition);
            }
            _seenPresses = _systemPresses;
            _framesBehind = 0;
            return;
        }
        // The library saw presses the system stream did not report (a device it leaves out): once the stream has had
        // a frame to catch up, the two counts start again from here.
        _framesBehind = 0;
        if (++_framesAhead < 2) return;
        _seenPresses = _systemPresses;
        _framesAhead = 0;
    }
}
