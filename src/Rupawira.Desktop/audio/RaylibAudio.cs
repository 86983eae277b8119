using System.Diagnostics;
using Raylib_cs;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// Plays the engine's audio sources through Raylib: each source gets its own sound over its clip's samples,
/// played from the start, stopped, looped by replaying when it ends. Without a sound device it stays silent,
/// and a device that stops answering while the app runs (its sound server ended) turns the sound off.
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // A silent stream that the device keeps draining while it works: when its buffers stop being taken for this
    // long, the device is gone. Raylib has no callback for a lost device, and closing one that is gone never returns.
    // A new stream's first buffer can take about 2 s to be taken (the sound server fills its own buffer first), so
    // until the device has taken one the wait is longer. Only time the frame thread watched counts: a frame that
    // stalls (a scene loading on a busy machine) adds one step at most, so a stall of the app's own is never taken
    // for a device that stopped.
    private const int PulseFrames = 2048, PulseRate = 8000;
    private static readonly TimeSpan DeviceSilentLimit = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan FirstBufferLimit = TimeSpan.FromSeconds(10);
    private const long LongestWatchedStepMs = 100;
    private static readonly TimeSpan CloseLimit = TimeSpan.FromMilliseconds(500);

    private sealed class Voice
    {
        public required AudioClip Clip;
        public required Sound Sound;
        public bool Playing;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    // Sources asked to play before the device was open: they start when it is.
    private readonly HashSet<AudioSource> _waiting = new(ReferenceEqualityComparer.Instance);
    private readonly EngineLog _log;
    private readonly short[] _silence = new short[PulseFrames];
    private Task<bool>? _opening;
    private int _frames;
    private AudioStream _pulse;
    private long _lastWatchedAt;
    private long _unheardMs;
    private bool _heardOnce;
    private bool _opened;
    private bool _lost;

    private RaylibAudio(EngineLog log) => _log = log;

    /// True while sounds can be heard: a device opened and has not been lost since.
    public bool IsReady => _opened && !_lost;

    /// A backend whose device opens on a worker once the window is up and drawing (from the second frame on):
    /// the start screen is silent, so neither the window nor its first frame need wait for the sound system. Sounds asked for meanwhile start
    /// when it is open; when no device opens, the backend is silent and says so once.
    public static RaylibAudio Create(EngineLog log) => new(log);

    private bool OpenDevice()
    {
        try { NativeNoise.SilenceSoundLibrary(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        var clock = Stopwatch.StartNew();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _log.Warning("no audio device could be opened; sound is off");
            return false;
        }
        // How long the sound system took tells a late first sound from a missing one.
        _log.Info($"sound device opened in {clock.Elapsed.TotalSeconds:0.00} s");
        Raylib.SetAudioStreamBufferSizeDefault(PulseFrames);
        _pulse = Raylib.LoadAudioStream(PulseRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Raylib.PlayAudioStream(_pulse);
        return true;
    }

    // True once the device is open; the first time, the sounds that waited for it start.
    private bool Opened()
    {
        if (_opened) return true;
        if (_opening is { IsFaulted: true } && !_lost)
        {
            _lost = true; // said once
            _log.Warning($"the sound device could not be opened ({_opening.Exception!.InnerException!.Message}); sound is off");
        }
        if (_opening is not { IsCompletedSuccessfully: true, Result: true }) return false;
        _opened = true;
        _lastWatchedAt = Environment.TickCount64;
        foreach (var source in _waiting) Play(source);
        _waiting.Clear();
        return true;
    }

    public void Play(AudioSource source)
    {
        if (!Opened())
        {
            if (_opening is not { IsCompleted: true }) _waiting.Add(source); // else there is no device
            return;
        }
        if (!IsReady || source.Clip is not { } clip || clip.Samples.Length == 0) return;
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
        _waiting.Remove(source);
        if (!_voices.TryGetValue(source, out var voice)) return;
        voice.Playing = false;
        Raylib.StopSound(voice.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var voice)) Raylib.SetSoundVolume(voice.Sound, volume);
    }

    /// Once a frame: watches the device, replays looping sounds that ended and lets go of sources of scenes
    /// that are gone.
    public void Update(Scene? activeScene)
    {
        if (_opening is null && ++_frames >= 2) _opening = Task.Run(OpenDevice);
        _waiting.RemoveWhere(source => !ReferenceEquals(source.GameObject.Scene, activeScene));
        if (!Opened()) return;
        WatchDevice();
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

    private void WatchDevice()
    {
        if (!IsReady) return;
        var now = Environment.TickCount64;
        var step = Math.Min(now - _lastWatchedAt, LongestWatchedStepMs);
        _lastWatchedAt = now;
        if (Raylib.IsAudioStreamProcessed(_pulse))
        {
            // The new stream starts with both halves free: filling those two is not the device answering.
            if (_unheardMs > 0) _heardOnce = true;
            fixed (short* silence = _silence) Raylib.UpdateAudioStream(_pulse, silence, PulseFrames);
            _unheardMs = 0;
            return;
        }
        _unheardMs += step;
        var limit = _heardOnce ? DeviceSilentLimit : FirstBufferLimit;
        if (_unheardMs < limit.TotalMilliseconds) return;
        _lost = true;
        _log.Warning($"the sound device stopped answering for {limit.TotalSeconds:0} s; sound is off");
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        if (clip.SampleRate <= 0)
        {
            _log.Warning($"audio clip '{clip.Name}' has no sample rate; not played");
            return null;
        }
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    /// Closes the device, waiting a bounded time: a device whose server hangs or has gone may never close, and
    /// the process is leaving anyway. A lost device is not touched again.
    public void Dispose()
    {
        // A device still opening is waited for a moment, so the process does not end inside the sound library's
        // set-up; one that does not open in that time is left to the process's end, like a lost one.
        if (_opening is { IsCompleted: false })
        {
            try { _opening.Wait(CloseLimit); }
            catch (AggregateException) { }
        }
        if (!_lost && _opening is { IsCompletedSuccessfully: true, Result: true }) _opened = true;
        if (!IsReady) return;
        _lost = true;
        var closing = new Thread(() =>
        {
            foreach (var voice in _voices.Values) Raylib.UnloadSoundAlias(voice.Sound);
            foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
            Raylib.UnloadAudioStream(_pulse);
            Raylib.CloseAudioDevice();
        }) { IsBackground = true, Name = "audio close" };
        closing.Start();
        if (!closing.Join(CloseLimit)) _log.Warning($"the sound device did not close within {CloseLimit.TotalMilliseconds:0} ms; leaving without it");
    }
}
