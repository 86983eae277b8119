/*
 * Measures the sounds that SoundSynth renders: their keys, lengths, levels, fades, loop seam and
 * pitch movement. xUnit builds one RenderedSounds for the class and hands it to the constructor of
 * each test instance, so most tests read the same sample arrays and must leave them unchanged. The
 * tests for repeated rendering and for bad keys call SoundSynth.Make themselves, because they
 * check the call and not the sound. Limits are ranges rather than exact samples, so a sound can be
 * retuned within them.
 */
using Rupawira.Content;

namespace Rupawira.Tests.Content;

/// Renders every sound once for the whole class; the music takes a noticeable moment.
public sealed class RenderedSounds
{
    /// <summary>
    /// Make gives null for a key it does not know, so the null-forgiving mark relies on each entry
    /// of SoundSynth.Keys being renderable. The initializer runs once per fixture, and later reads
    /// return the same dictionary.
    /// </summary>
    public IReadOnlyDictionary<string, SynthesizedSound> ByKey { get; } =
        SoundSynth.Keys.ToDictionary(key => key, key => SoundSynth.Make(key)!);
}

public sealed class SoundSynthTests : IClassFixture<RenderedSounds>
{
    private const string Music = "music/background";
    private readonly RenderedSounds _sounds;

    public SoundSynthTests(RenderedSounds sounds) => _sounds = sounds;

    /// <summary>
    /// The keys here are also the full expected key set, so a new sound needs a row here as well as
    /// an entry in Effects if it must fade.
    /// </summary>
    public static TheoryData<string, double> ExpectedDurations => new()
    {
        { "sfx/typing", 0.6 },
        { "sfx/scanner", 3.5 },
        { "sfx/beep", 0.15 },
        { "sfx/windowOpen", 0.3 },
        { "sfx/windowClose", 0.3 },
        { "sfx/panelOpen", 0.4 },
        { "sfx/countTick", 0.03 },
        { "sfx/countLanded", 0.7 },
        { "sfx/shutter", 0.2 },
        { Music, 16.0 },
    };

    public static TheoryData<string> Effects => new(
        "sfx/typing", "sfx/scanner", "sfx/beep", "sfx/windowOpen", "sfx/windowClose", "sfx/panelOpen",
        "sfx/countTick", "sfx/countLanded", "sfx/shutter");

    public static TheoryData<string> AllKeys
    {
        get
        {
            var keys = new TheoryData<string>();
            foreach (var key in SoundSynth.Keys) keys.Add(key);
            return keys;
        }
    }

    [Fact]
    public void Keys_are_exactly_the_sounds_the_app_plays()
    {
        // Both sides are sorted ordinally, so the order of SoundSynth.Keys is free, while a
        // missing, extra or repeated key still fails.
        var expected = ExpectedDurations.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        Assert.Equal(expected, SoundSynth.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ExpectedDurations))]
    public void Each_sound_has_its_key_rate_and_length(string key, double seconds)
    {
        var sound = _sounds.ByKey[key];

        Assert.Equal(key, sound.Key);
        Assert.Equal(SoundSynth.SampleRate, sound.SampleRate);
        // The cast keeps the fraction: integer division would turn each sound shorter than a
        // second into 0.
        double actual = sound.Samples.Length / (double)sound.SampleRate;
        // Twenty percent either way: the 0.03 s tick may last from 0.024 to 0.036 s.
        Assert.InRange(actual, seconds * 0.8, seconds * 1.2);
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Samples_are_finite_audible_below_the_peak_limit_and_centred(string key)
    {
        var samples = _sounds.ByKey[key].Samples;

        Assert.All(samples, s => Assert.True(float.IsFinite(s), $"{key} has a non-finite sample"));
        float peak = samples.Max(MathF.Abs);
        // InRange includes its ends, so the tiny subtraction makes a peak of exactly 0.9 fail.
        Assert.InRange(peak, 0.1f, 0.9f - 1e-6f);
        Assert.InRange(samples.Average(s => (double)s), -0.005, 0.005);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_fade_in_from_and_out_to_silence(string key)
    {
        var samples = _sounds.ByKey[key].Samples;
        float peak = samples.Max(MathF.Abs);
        // Whole samples in a millisecond; the division drops any remainder.
        int oneMs = SoundSynth.SampleRate / 1000;

        Assert.InRange(Math.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.01f);
        Assert.InRange(samples.Take(oneMs).Max(MathF.Abs), 0f, 0.5f * peak);
        Assert.InRange(samples.TakeLast(oneMs).Max(MathF.Abs), 0f, 0.5f * peak);
    }

    [Fact]
    public void Music_loop_seam_is_no_bigger_than_an_ordinary_step()
    {
        var samples = _sounds.ByKey[Music].Samples;
        // One step fewer than there are samples. The steps are sorted in their own array, which
        // leaves the shared samples in order.
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        float ordinaryStep = steps[(int)(steps.Length * 0.99)];

        float seam = Math.Abs(samples[0] - samples[^1]);

        Assert.True(seam <= ordinaryStep, $"seam step {seam} exceeds the 99th percentile step {ordinaryStep}");
    }

    [Fact]
    public void Music_sits_at_about_minus_14_dBFS_rms()
    {
        var samples = _sounds.ByKey[Music].Samples;
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));

        // Converts RMS to decibels against full scale 1.0: -14 dB is an RMS of about 0.2, and the
        // range allows about 0.168 to 0.237. Silence would give negative infinity and fail.
        Assert.InRange(20 * Math.Log10(rms), -15.5, -12.5);
    }

    [Fact]
    public void Typing_is_a_run_of_separate_ticks()
    {
        var samples = _sounds.ByKey["sfx/typing"].Samples;
        float threshold = 0.3f * samples.Max(MathF.Abs);
        int quietNeeded = SoundSynth.SampleRate / 100;   // 10 ms below the threshold ends a tick

        // Starting as if the silence had already lasted long enough lets a loud first sample count
        // as a tick.
        int ticks = 0, quietFor = quietNeeded;
        foreach (var s in samples)
        {
            if (Math.Abs(s) < threshold) { quietFor++; continue; }
            // A tick counts only after enough quiet samples in a row, so the zero crossings inside
            // one tick do not split it.
            if (quietFor >= quietNeeded) ticks++;
            quietFor = 0;
        }

        Assert.InRange(ticks, 5, 20);
    }

    [Theory]
    [InlineData("sfx/windowOpen", true)]
    [InlineData("sfx/windowClose", false)]
    public void Window_sounds_glide_up_to_open_and_down_to_close(string key, bool rises)
    {
        var samples = _sounds.ByKey[key].Samples;
        int quarter = samples.Length / 4;
        var early = samples.AsSpan(0, quarter);
        // This is the third quarter, not the last, so the closing fade is left out. With 800
        // samples it covers 400 to 599.
        var late = samples.AsSpan(samples.Length - 2 * quarter, quarter);

        // Ratio of high (880 Hz) to low (330 Hz) tone energy tells which way the pitch went.
        double earlyTilt = ToneEnergy(early, 880) / ToneEnergy(early, 330);
        double lateTilt = ToneEnergy(late, 880) / ToneEnergy(late, 330);

        Assert.Equal(rises, lateTilt > earlyTilt);
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_call_renders_the_same_samples_into_a_new_array(string key)
    {
        var first = SoundSynth.Make(key)!;
        var second = SoundSynth.Make(key)!;

        Assert.NotSame(first.Samples, second.Samples);
        // Equal compares the arrays element by element, so the rendering must repeat exactly;
        // NotSame above compares only the references.
        Assert.Equal(first.Samples, second.Samples);
    }

    [Theory]
    [InlineData("")]
    [InlineData("sfx/unknown")]
    [InlineData("SFX/BEEP")]
    [InlineData("sfx/beep ")]
    [InlineData("beep")]
    public void Unknown_keys_give_null(string key) => Assert.Null(SoundSynth.Make(key));

    [Fact]
    public void A_null_key_is_refused() => Assert.Throws<ArgumentNullException>(() => SoundSynth.Make(null!));

    /// Goertzel power of one frequency over a block of samples.
    private static double ToneEnergy(ReadOnlySpan<float> block, double frequency)
    {
        double coefficient = 2 * Math.Cos(2 * Math.PI * frequency / SoundSynth.SampleRate);
        double previous = 0, beforePrevious = 0;
        foreach (var s in block)
        {
            double current = s + coefficient * previous - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }
        // The result is not divided by the block length, so only ratios over the same block, as in
        // the tilts, are meaningful.
        return previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
    }
}
