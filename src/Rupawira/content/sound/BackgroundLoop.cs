using static Rupawira.Content.Sound.Dsp;

namespace Rupawira.Content.Sound;

/// The calm synth-pop background loop: pad chords, soft bass, kick, snap and light hi-hats.
/// Every note is written modulo the loop length, so tails that run past the end fold back
/// onto the start and the loop point is as smooth as any other moment in the track.
internal static class BackgroundLoop
{
    private const int StepSamples = 6300;          // a sixteenth note at 105 BPM
    private const int StepsPerBar = 16;
    private const int Bars = 8;
    private const int LoopLength = StepSamples * StepsPerBar * Bars;   // about 18.3 s
    private const int BeatSamples = StepSamples * 4;

    private const double TargetRms = 0.2;          // about -14 dBFS
    private const double LimiterKnee = 0.6;
    private const double LimiterCeiling = 0.88;

    private sealed record Chord(int BassNote, int[] PadNotes);

    // Fmaj7 - Em7 - Dm7 - Cmaj7, two bars each: a slow descending lo-fi progression.
    private static readonly Chord[] Progression =
    [
        new(41, [53, 57, 60, 64]),
        new(40, [52, 55, 59, 62]),
        new(38, [50, 53, 57, 60]),
        new(36, [52, 55, 59, 60]),
    ];

    public static float[] Render()
    {
        var mix = new float[LoopLength];
        var noise = new Noise(0xB6A5E1u);
        AddPads(mix, noise);
        AddBass(mix);
        AddKicks(mix);
        AddSnaps(mix, noise);
        AddHats(mix, noise);
        RemoveDc(mix);
        FitLevel(mix);
        return mix;
    }

    private static void Add(float[] mix, int index, double value) =>
        mix[index >= mix.Length ? index - mix.Length : index] += (float)value;

    private static void AddPads(float[] mix, Noise noise)
    {
        var table = SoftSawTable();
        var duck = DuckCurve();
        int chordSamples = LoopLength / Progression.Length;
        int release = Samples(0.9);
        int attack = Samples(0.5);
        double[] detune = [-7, 7];   // cents: two slightly apart voices make the pad breathe

        for (int c = 0; c < Progression.Length; c++)
        {
            int start = c * chordSamples;
            foreach (var note in Progression[c].PadNotes)
            foreach (var cents in detune)
            {
                double step = NoteHz(note) * Math.Pow(2, cents / 1200) / Rate;
                double phase = noise.NextUnit();
                for (int i = 0; i < chordSamples + release; i++)
                {
                    double envelope = i < attack ? SmoothStep(i / (double)attack)
                        : i < chordSamples ? 1
                        : 1 - SmoothStep((i - chordSamples) / (double)release);
                    int at = start + i;
                    Add(mix, at, 0.05 * envelope * duck[at % BeatSamples] * ReadTable(table, phase));
                    phase += step;
                    if (phase >= 1) phase -= 1;
                }
            }
        }
    }

    /// The pad's gain over one beat: a soft dip after each beat, the gentle pumping of the style.
    /// A whole number of beats fills the loop, so the dips line up across the loop point.
    private static float[] DuckCurve()
    {
        var curve = new float[BeatSamples];
        for (int i = 0; i < curve.Length; i++)
        {
            double t = i / (double)Rate;
            double dip = t < 0.02 ? SmoothStep(t / 0.02) : Math.Exp(-(t - 0.02) / 0.14);
            curve[i] = (float)(1 - 0.22 * dip);
        }
        return curve;
    }

    /// One cycle of a saw with only its first seven harmonics, tapered: warm and alias-free.
    private static float[] SoftSawTable()
    {
        const int size = 2048;
        var table = new float[size + 1];
        for (int i = 0; i <= size; i++)
        {
            double x = TwoPi * i / size;
            double sum = 0;
            for (int h = 1; h <= 7; h++) sum += Math.Sin(h * x) / Math.Pow(h, 1.5);
            table[i] = (float)sum;
        }
        return table;
    }

    private static double ReadTable(float[] table, double phase)
    {
        double position = phase * (table.Length - 1);
        int index = (int)position;
        double fraction = position - index;
        return table[index] + (table[index + 1] - table[index]) * fraction;
    }

    private static void AddBass(float[] mix)
    {
        // (step in bar, length in steps, semitones above the root)
        (int Step, int Length, int Interval)[] pattern = [(0, 5, 0), (6, 2, 0), (8, 4, 7), (12, 2, 0), (14, 2, 12)];
        int release = Samples(0.06);
        int barsPerChord = Bars / Progression.Length;

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar / barsPerChord];
            foreach (var (step, length, interval) in pattern)
            {
                int start = (bar * StepsPerBar + step) * StepSamples;
                int hold = length * StepSamples - release;
                double frequency = NoteHz(chord.BassNote + interval);
                for (int i = 0; i < hold + release; i++)
                {
                    double t = i / (double)Rate;
                    double body = 0.6 + 0.4 * AttackDecay(t, 0.006, 0.25);
                    double gate = i < hold ? 1 : 1 - SmoothStep((i - hold) / (double)release);
                    double phase = TwoPi * frequency * t;
                    double tone = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase);
                    Add(mix, start + i, 0.16 * tone * body * gate * Math.Min(1, t / 0.006));
                }
            }
        }
    }

    private static void AddKicks(float[] mix)
    {
        int length = Samples(0.4);
        for (int bar = 0; bar < Bars; bar++)
        foreach (var step in (int[])[0, 8])
        {
            int start = (bar * StepsPerBar + step) * StepSamples;
            double phase = 0;
            for (int i = 0; i < length; i++)
            {
                double t = i / (double)Rate;
                phase += TwoPi * (48 + 70 * Math.Exp(-t / 0.03)) / Rate;
                double tail = 1 - SmoothStep((i - length * 0.8) / (length * 0.2));
                Add(mix, start + i, 0.5 * Math.Sin(phase) * AttackDecay(t, 0.002, 0.11) * tail);
            }
        }
    }

    private static void AddSnaps(float[] mix, Noise noise)
    {
        int length = Samples(0.25);
        for (int bar = 0; bar < Bars; bar++)
        foreach (var step in (int[])[4, 12])
        {
            int start = (bar * StepsPerBar + step) * StepSamples;
            var band = new StateVariableFilter(1800, 0.9);
            for (int i = 0; i < length; i++)
            {
                double t = i / (double)Rate;
                band.Process(noise.NextSample());
                double tail = 1 - SmoothStep((i - length * 0.7) / (length * 0.3));
                double hit = 0.5 * band.Band * AttackDecay(t, 0.001, 0.05)
                           + 0.3 * Math.Sin(TwoPi * 185 * t) * AttackDecay(t, 0.001, 0.035);
                Add(mix, start + i, 0.25 * hit * tail);
            }
        }
    }

    private static void AddHats(float[] mix, Noise noise)
    {
        for (int bar = 0; bar < Bars; bar++)
        for (int step = 0; step < StepsPerBar; step += 2)
        {
            bool offbeat = step % 4 == 2;
            bool open = step == 14 && bar % 2 == 1;   // an open hat closes every second bar
            double level = (offbeat ? 0.075 : 0.045) * noise.Between(0.8, 1.1);
            AddHat(mix, (bar * StepsPerBar + step) * StepSamples, level, open ? 0.09 : 0.015, noise);
        }
    }

    private static void AddHat(float[] mix, int start, double level, double tau, Noise noise)
    {
        int length = Samples(tau * 5);
        var highPass = new StateVariableFilter(7000, 0.7);
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)Rate;
            highPass.Process(noise.NextSample());
            double tail = 1 - SmoothStep((i - length * 0.7) / (length * 0.3));
            Add(mix, start + i, level * highPass.High * AttackDecay(t, 0.0005, tau) * tail);
        }
    }

    /// Brings the mix to the target loudness, then rounds off the rare peaks above the knee
    /// so nothing reaches the ceiling. The curve is per sample, so the seam stays smooth.
    private static void FitLevel(float[] mix)
    {
        Scale(mix, TargetRms / Rms(mix));
        const double room = LimiterCeiling - LimiterKnee;
        for (int i = 0; i < mix.Length; i++)
        {
            double magnitude = Math.Abs(mix[i]);
            if (magnitude <= LimiterKnee) continue;
            double limited = LimiterKnee + room * Math.Tanh((magnitude - LimiterKnee) / room);
            mix[i] = (float)(Math.Sign(mix[i]) * limited);
        }
    }
}
