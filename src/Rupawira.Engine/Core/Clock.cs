namespace Rupawira.Engine;

/// The engine's clocks: scaled game time that the time scale can stop, and unscaled real time.
///
/// Time is summed in double precision, and a moment counts as reached within <see cref="Tolerance"/>: frame
/// times summed in binary floating point land a few units of the last place beside decimal marks such as
/// 0.05 s, and a wait must take the same number of frames every time, not one more now and then.
public sealed class Clock
{
    /// Two moments closer than this (a microsecond, far below any frame time) are the same moment.
    public const double Tolerance = 1e-6;

    private float _timeScale = 1f;

    /// Scaled game time in seconds since the engine started.
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    /// Scaled time of the current frame.
    public double DeltaTimeAsDouble { get; private set; }
    public float DeltaTime => (float)DeltaTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float UnscaledDeltaTime { get; private set; }
    /// Number of frames begun so far.
    public int FrameCount { get; private set; }

    /// 0 freezes scaled time (and with it delayed calls and scaled waits); 1 is normal speed.
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// Whether scaled game time has come to the moment.
    public bool HasReached(double moment) => TimeAsDouble >= moment - Tolerance;

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        // A long stall (window dragged, debugger) must not fast-forward the game.
        if (realDelta > 0.25) realDelta = 0.25;
        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        UnscaledTimeAsDouble += realDelta;
        DeltaTimeAsDouble = realDelta * _timeScale;
        TimeAsDouble += DeltaTimeAsDouble;
    }
}
