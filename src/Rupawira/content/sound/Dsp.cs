namespace Rupawira.Content.Sound;

/// Small sample-buffer helpers shared by the sound generators.
internal static class Dsp
{
    public const int Rate = SoundSynth.SampleRate;
    public const double TwoPi = Math.PI * 2;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// Frequency of a MIDI note number (69 = A4 = 440 Hz).
    public static double NoteHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// Linear rise over the attack, then exponential decay with time constant tau.
    public static double AttackDecay(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// Smooth 0..1 ramp (raised cosine) for x in 0..1.
    public static double SmoothStep(double x) =>
        x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    public static void RemoveDc(float[] samples)
    {
        if (samples.Length == 0) return;
        double sum = 0;
        foreach (var s in samples) sum += s;
        var mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    /// Raised-cosine fades so the first and last samples are exactly zero (no click).
    public static void ApplyFades(float[] samples, double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(Samples(fadeInSeconds), samples.Length);
        int fadeOut = Math.Min(Samples(fadeOutSeconds), samples.Length);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= (float)SmoothStep(i / (double)fadeIn);
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= (float)SmoothStep(i / (double)fadeOut);
    }

    public static float Peak(float[] samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(float[] samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    public static void Scale(float[] samples, double gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
    }

    public static void NormalizePeak(float[] samples, double peak)
    {
        var current = Peak(samples);
        if (current > 0) Scale(samples, peak / current);
    }

    /// The usual finish for a one-shot effect: centred, faded at both ends, at a set peak.
    public static float[] FinishEffect(float[] samples, double peak, double fadeIn = 0.004, double fadeOut = 0.008)
    {
        RemoveDc(samples);
        ApplyFades(samples, fadeIn, fadeOut);
        NormalizePeak(samples, peak);
        return samples;
    }
}

/// Deterministic white noise (xorshift32), so every render of a sound is identical.
internal sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    private uint NextBits()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// Uniform in [0, 1).
    public double NextUnit() => (NextBits() >> 8) / 16777216.0;

    /// Uniform in [-1, 1).
    public float NextSample() => (float)(NextUnit() * 2 - 1);

    public double Between(double low, double high) => low + (high - low) * NextUnit();
}

/// State-variable filter (trapezoidal form): stable while the cutoff moves every sample.
internal sealed class StateVariableFilter
{
    private double _ic1, _ic2;
    private double _g, _k, _a1, _a2, _a3;
    private double _low, _band, _high;

    public StateVariableFilter(double cutoffHz, double q) => Tune(cutoffHz, q);

    public void Tune(double cutoffHz, double q)
    {
        var cutoff = Math.Clamp(cutoffHz, 10, Dsp.Rate * 0.45);
        _g = Math.Tan(Math.PI * cutoff / Dsp.Rate);
        _k = 1 / q;
        _a1 = 1 / (1 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(double input)
    {
        var v3 = input - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        _low = v2;
        _band = v1;
        _high = input - _k * v1 - v2;
    }

    public double Low => _low;
    public double Band => _band;
    public double High => _high;
}
