/*
 * Sound goes through two levels: a clip's samples are loaded into Raylib once, and each source
 * that plays the clip gets an alias sharing them, so sources start, stop and change volume
 * independently. Play creates a source's alias on first use, and Update, run once a frame,
 * restarts ended loops and drops aliases whose source has left the active scene. Loaded clips
 * outlive scene changes and are freed only in Dispose. Without a device Play returns early, so no
 * voices exist and the other calls find nothing to do.
 */
using Raylib_cs;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// Plays the engine's audio sources through Raylib: each source gets its own sound over its clip's samples,
/// played from the start, stopped, looped by replaying when it ends. Without a sound device it stays silent.
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public required Sound Sound;
        /// <summary>
        /// Set by Play and cleared by Stop, not by a sound ending, which is how Update tells an
        /// ended loop from a stopped one.
        /// </summary>
        public bool Playing;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled and emptied within one Update; a field so that the list is reused between frames.
    /// </summary>
    private readonly List<AudioSource> _gone = new();
    private readonly EngineLog _log;

    private RaylibAudio(EngineLog log, bool ready)
    {
        _log = log;
        IsReady = ready;
    }

    public bool IsReady { get; }

    /// Opens the default sound device; when none opens, the backend is silent and says so once.
    public static RaylibAudio Open(EngineLog log)
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("no audio device could be opened; sound is off");
        return new RaylibAudio(log, ready);
    }

    public void Play(AudioSource source)
    {
        if (!IsReady || source.Clip is not { } clip || clip.Samples.Length == 0) return;
        // An alias is tied to the samples of the clip it was made from, so a source given another
        // clip needs a new one.
        if (_voices.TryGetValue(source, out var voice) && !ReferenceEquals(voice.Clip, clip))
        {
            Raylib.UnloadSoundAlias(voice.Sound);
            _voices.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            if (SoundOf(clip) is not { } sound) return;
            voice = new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(sound) };
            _voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice.Sound, source.Volume);
        Raylib.StopSound(voice.Sound);
        Raylib.PlaySound(voice.Sound);
        voice.Playing = true;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice)) return;
        // Left true, the next Update would take the silence of a looping source for its end and
        // replay it.
        voice.Playing = false;
        Raylib.StopSound(voice.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.SetSoundVolume(voice.Sound, volume);
    }

    /// Once a frame: replays looping sounds that ended and lets go of sources of scenes that are gone.
    public void Update(Scene? activeScene)
    {
        if (_voices.Count == 0) return;
        foreach (var (source, voice) in _voices)
        {
            if (!ReferenceEquals(source.GameObject.Scene, activeScene)) { _gone.Add(source); continue; }
            if (voice.Playing && source.Loop && !Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
        }
        foreach (var source in _gone)
        {
            var voice = _voices[source];
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        if (clip.SampleRate <= 0)
        {
            _log.Warning($"audio clip '{clip.Name}' has no sample rate; not played");
            return null;
        }
        // The pin need only last for the load, as Raylib copies the samples into its own buffer.
        // With one channel, array length equals frame count: 22050 floats at 44100 Hz last half a
        // second.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var voice in _voices.Values) Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
