using System.Collections.Frozen;
using Rupawira.Content.Sound;

namespace Rupawira.Content;

/// A mono sound made in code: samples in -1..1 at SampleRate.
public sealed record SynthesizedSound(string Key, int SampleRate, float[] Samples);

/// Synthesizes the app's sound effects and background loop by key.
public static class SoundSynth
{
    public const int SampleRate = 44100;

    private static readonly FrozenDictionary<string, Func<float[]>> Generators =
        new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
        {
            ["sfx/typing"] = EffectSounds.Typing,
            ["sfx/scanner"] = EffectSounds.Scanner,
            ["sfx/beep"] = EffectSounds.Beep,
            ["sfx/windowOpen"] = () => EffectSounds.Window(opening: true),
            ["sfx/windowClose"] = () => EffectSounds.Window(opening: false),
            ["sfx/panelOpen"] = EffectSounds.PanelChime,
            ["sfx/countTick"] = EffectSounds.CountTick,
            ["sfx/countLanded"] = EffectSounds.CountLanded,
            ["sfx/shutter"] = EffectSounds.Shutter,
            ["music/background"] = BackgroundLoop.Render,
        }.ToFrozenDictionary(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Keys => Generators.Keys;

    /// Renders the sound for a key, or null when the key is unknown. Every call renders afresh
    /// from fixed seeds, so the result is the same each time and the caller owns the array.
    public static SynthesizedSound? Make(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Generators.TryGetValue(key, out var generate)
            ? new SynthesizedSound(key, SampleRate, generate())
            : null;
    }
}
