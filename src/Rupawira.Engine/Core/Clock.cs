namespace Rupawira.Engine;

/// The engine's clocks: scaled game time that the time scale can stop, and unscaled real time.
public sealed class Clock
{
    private float _timeScale = 1f;

    /// Scaled game time in seconds since the engine started.
    public float Time { get; private set; }
    /// Scaled time of the current frame.
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// Number of frames begun so far.
    public int FrameCount { get; private set; }

    /// 0 freezes scaled time (and with it delayed calls and scaled waits); 1 is normal speed.
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        // A long stall (window dragged, debugger) must not fast-forward the game.
        if (realDelta > 0.25f) realDelta = 0.25f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = realDelta * _timeScale;
        Time += DeltaTime;
    }
}
