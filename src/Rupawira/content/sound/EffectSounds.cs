using static Rupawira.Content.Sound.Dsp;

namespace Rupawira.Content.Sound;

/// The short one-shot effects: typing ticks, scanner sweep, beep, window and panel sounds, the score's count-up
/// ticks and landing, and the camera shutter.
internal static class EffectSounds
{
    /// Soft keyboard/teletype ticks, about 0.6 s, replayed for every line that types itself.
    public static float[] Typing()
    {
        var buffer = new float[Samples(0.6)];
        var noise = new Noise(0x7A11C0DE);
        // The ticks are drawn before any audio because the click pass and the ring pass must land
        // on the same starts. Gaps of 42 to 72 ms give 8 to 13 ticks.
        var tickStarts = new List<(int Start, double Velocity, double Pitch)>();
        // Uneven gaps sound like a person typing rather than a metronome.
        for (double t = 0.008; t < 0.53; t += noise.Between(0.042, 0.072))
            tickStarts.Add((Samples(t), noise.Between(0.55, 1.0), noise.Between(1700, 2600)));

        var clickBand = new StateVariableFilter(3200, 1.4);
        // Raw bursts go into their own array so that one filter can run over the whole length,
        // letting its ringing carry on past each 4 ms burst.
        var clicks = new float[buffer.Length];
        foreach (var (start, velocity, _) in tickStarts)
        {
            int length = Samples(0.004);
            for (int i = 0; i < length && start + i < clicks.Length; i++)
                clicks[start + i] += (float)(velocity * noise.NextSample() * Math.Exp(-i / (0.0008 * Rate)));
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            clickBand.Process(clicks[i]);
            // This assigns rather than adds, so it has to come before the ring pass, which adds
            // onto it.
            buffer[i] = (float)clickBand.Band;
        }

        foreach (var (start, velocity, pitch) in tickStarts)
        {
            int length = Samples(0.03);
            for (int i = 0; i < length && start + i < buffer.Length; i++)
            {
                double t = i / (double)Rate;
                // A small metallic ring plus a soft low thump under each key.
                double ring = 0.35 * Math.Sin(TwoPi * pitch * t) * AttackDecay(t, 0.0004, 0.005);
                double thump = 0.25 * Math.Sin(TwoPi * 210 * t) * AttackDecay(t, 0.001, 0.008);
                buffer[start + i] += (float)(velocity * (ring + thump));
            }
        }
        return FinishEffect(buffer, 0.5, fadeIn: 0.003, fadeOut: 0.02);
    }

    /// A humming carrier under a resonant rise-and-fall sweep, dotted with soft data chirps.
    public static float[] Scanner()
    {
        const double duration = 3.5;
        var buffer = new float[Samples(duration)];
        var noise = new Noise(0x5CA11E5);
        var sweep = new StateVariableFilter(300, 5);
        double sawPhase = 0;

        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Rate;
            double progress = t / duration;

            double wobble = 1 + 0.15 * Math.Sin(TwoPi * 6 * t);
            double hum = (0.5 * Math.Sin(TwoPi * 110 * t)
                        + 0.25 * Math.Sin(TwoPi * 220 * t + 0.3)
                        + 0.12 * Math.Sin(TwoPi * 330 * t + 0.7)) * wobble;

            // Cutoff climbs from 300 Hz to about 4 kHz and back down, on a log scale.
            double shape = 0.5 - 0.5 * Math.Cos(TwoPi * progress);
            // Retuning replaces only the coefficients and keeps the filter's memory, so the sweep
            // has no breaks. Shape 0 gives 300 Hz, 0.5 (at 0.875 s) about 1082 Hz, and 1 (at 1.75
            // s) 3900 Hz.
            sweep.Tune(300 * Math.Pow(13, shape), 5);
            const double sawStep = 55.0 / Rate;
            sawPhase += sawStep;
            sawPhase -= Math.Floor(sawPhase);
            double saw = 2 * sawPhase - 1 - PolyBlep(sawPhase, sawStep);
            sweep.Process(0.6 * saw + 0.4 * noise.NextSample());

            buffer[i] = (float)(0.35 * hum + 0.55 * sweep.Band);
        }

        double[] chirpPitches = [1320, 1760, 1980, 2640];
        // The last chirp starts before 3.15 s and lasts at most 45 ms, so it ends before the
        // fade-out begins at 3.25 s.
        for (double t = 0.25; t < duration - 0.35; t += noise.Between(0.11, 0.26))
        {
            int start = Samples(t);
            // NextUnit stays below 1, so the index stays within 0 to 3: a draw of 0.74 gives 2.96,
            // cut to 2, which is 1980 Hz.
            double pitch = chirpPitches[(int)(noise.NextUnit() * chirpPitches.Length)];
            double length = noise.Between(0.025, 0.045);
            int count = Samples(length);
            double phase = 0;
            for (int i = 0; i < count && start + i < buffer.Length; i++)
            {
                double local = i / (double)Rate;
                // Phase is accumulated because the pitch rises by 8% during the chirp; multiplying
                // the changing pitch by the time would bend it further than that.
                phase += TwoPi * pitch * (1 + 0.08 * local / length) / Rate;
                double envelope = Math.Sin(Math.PI * i / count);
                buffer[start + i] += (float)(0.18 * Math.Sin(phase) * envelope * envelope);
            }
        }
        return FinishEffect(buffer, 0.75, fadeIn: 0.06, fadeOut: 0.25);
    }

    /// A short friendly UI beep, 0.15 s.
    public static float[] Beep()
    {
        var buffer = new float[Samples(0.15)];
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Rate;
            double tone = Math.Sin(TwoPi * 880 * t) + 0.2 * Math.Sin(TwoPi * 1760 * t) + 0.05 * Math.Sin(TwoPi * 2640 * t);
            // The decay still leaves about 9% of the level at 0.15 s, which the closing fade takes
            // to zero.
            buffer[i] = (float)(tone * AttackDecay(t, 0.004, 0.06));
        }
        return FinishEffect(buffer, 0.6, fadeIn: 0.004, fadeOut: 0.015);
    }

    /// A pluck gliding up (opening) or down (closing) over a matching whoosh, 0.3 s.
    public static float[] Window(bool opening)
    {
        const double duration = 0.3;
        var buffer = new float[Samples(duration)];
        var noise = new Noise(opening ? 0x0FE7u : 0xC105Eu);
        var whoosh = new StateVariableFilter(500, 1.2);
        const double low = 330, high = 880;
        double phase = 0;

        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Rate;
            double progress = t / duration;

            double glide = SmoothStep(Math.Min(1, t / 0.12));
            // The glide is geometric, so it covers equal musical intervals: halfway, at 0.06 s,
            // both directions pass about 539 Hz. The pitch holds from 0.12 s on.
            double pitch = opening ? low * Math.Pow(high / low, glide) : high * Math.Pow(low / high, glide);
            phase += TwoPi * pitch / Rate;
            double pluck = (Math.Sin(phase) + 0.1 * Math.Sin(3 * phase)) * AttackDecay(t, 0.008, 0.07);

            double sweepShape = opening ? progress : 1 - progress;
            // Runs from 500 to 5000 Hz when opening and the reverse when closing. It comes before
            // the first Process, so the cutoff given to the constructor is never heard.
            whoosh.Tune(500 * Math.Pow(10, sweepShape), 1.2);
            whoosh.Process(noise.NextSample());
            double swell = Math.Sin(Math.PI * progress);

            buffer[i] = (float)(0.7 * pluck + 0.35 * whoosh.Band * swell * swell);
        }
        return FinishEffect(buffer, 0.6, fadeIn: 0.004, fadeOut: 0.02);
    }

    /// Two soft bell notes a fifth apart, about 0.4 s.
    public static float[] PanelChime()
    {
        var buffer = new float[Samples(0.4)];
        AddBell(buffer, 0, NoteHz(76), 0.8);              // E5
        AddBell(buffer, Samples(0.11), NoteHz(83), 1.0);  // B5
        return FinishEffect(buffer, 0.6, fadeIn: 0.003, fadeOut: 0.03);
    }

    /// One soft wooden tick, 0.03 s, for each step of a number counting up.
    public static float[] CountTick()
    {
        var buffer = new float[Samples(0.03)];
        var noise = new Noise(0x71C4);
        var band = new StateVariableFilter(2400, 2.0);
        // Soft onset: a click at the very first sample would snap.
        const double onset = 0.002;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = Math.Max(0, i / (double)Rate - onset);
            band.Process(noise.NextSample() * Math.Exp(-t / 0.0015) * SmoothStep(Math.Min(1, i / (double)Rate / onset)));
            double knock = Math.Sin(TwoPi * 1250 * t) * AttackDecay(t, 0.0005, 0.006);
            buffer[i] = (float)(0.6 * band.Band + 0.5 * knock);
        }
        return FinishEffect(buffer, 0.3, fadeIn: 0.002, fadeOut: 0.006);
    }

    /// The number has landed: a bright rising arpeggio of bells over a soft swell, about 0.7 s.
    public static float[] CountLanded()
    {
        var buffer = new float[Samples(0.7)];
        AddBell(buffer, 0, NoteHz(79), 0.7);              // G5
        AddBell(buffer, Samples(0.06), NoteHz(83), 0.8);  // B5
        AddBell(buffer, Samples(0.12), NoteHz(86), 1.0);  // D6
        var noise = new Noise(0x1A2D);
        var air = new StateVariableFilter(6000, 0.9);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Rate;
            air.Process(noise.NextSample());
            buffer[i] += (float)(0.12 * air.Band * AttackDecay(t, 0.02, 0.18));
        }
        return FinishEffect(buffer, 0.65, fadeIn: 0.003, fadeOut: 0.08);
    }

    /// A camera shutter, about 0.2 s: the blades' sharp click, a short mechanical rattle, the second click.
    public static float[] Shutter()
    {
        var buffer = new float[Samples(0.2)];
        var noise = new Noise(0x5407);
        var click = new StateVariableFilter(3800, 1.6);
        var body = new StateVariableFilter(900, 1.1);
        foreach (var (start, level, tau) in new[] { (0.003, 1.0, 0.004), (0.015, 0.35, 0.012), (0.108, 0.75, 0.005) })
        {
            int from = Samples(start);
            for (int i = from; i < buffer.Length; i++)
            {
                double t = (i - from) / (double)Rate;
                double burst = noise.NextSample() * level * Math.Exp(-t / tau);
                click.Process(burst);
                body.Process(burst);
                buffer[i] += (float)(0.7 * click.Band + 0.5 * body.Band);
            }
        }
        return FinishEffect(buffer, 0.7, fadeIn: 0.002, fadeOut: 0.02);
    }

    /// Smooths the saw's jump over two samples, which keeps its aliasing out of the sweep.
    private static double PolyBlep(double phase, double step)
    {
        // Just after the wrap the correction goes from -1 at phase 0 to 0 one step later, so the
        // caller's subtraction lifts the saw from -1 to 0 at the jump. The step must be the
        // caller's own phase increment.
        if (phase < step)
        {
            double x = phase / step;
            return x + x - x * x - 1;
        }
        // Just before the wrap it climbs from 0 towards 1, pulling the saw's top down to meet the
        // same midpoint.
        if (phase > 1 - step)
        {
            double x = (phase - 1) / step;
            return x * x + x + x + 1;
        }
        return 0;
    }

    /// <summary>
    /// Adds onto the buffer so that bells can overlap, and rings to the buffer's end, leaving the
    /// final fade to close the tail.
    /// </summary>
    private static void AddBell(float[] buffer, int start, double frequency, double level)
    {
        for (int i = start; i < buffer.Length; i++)
        {
            double t = (i - start) / (double)Rate;
            double body = Math.Sin(TwoPi * frequency * t) * AttackDecay(t, 0.003, 0.14);
            double overtones = (0.25 * Math.Sin(TwoPi * 2 * frequency * t)
                              + 0.06 * Math.Sin(TwoPi * 4.1 * frequency * t)) * AttackDecay(t, 0.002, 0.05);
            buffer[i] += (float)(level * (body + overtones));
        }
    }
}
