namespace Rupawira.Engine;

/// A sound in memory: mono samples from -1 to 1.
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;
}

/// What makes the sound: the engine keeps the state, a backend plays it (or stays silent).
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
}

/// The backend with no sound device: keeps quiet.
public sealed class SilentAudio : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
}

/// A sound player on a scene object: play from the start, stop, loop, volume.
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _startedAt;
    private bool _playing;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Engine.Audio.SetVolume(this, _volume);
        }
    }

    /// How many times Play has been called, for diagnostics.
    public int PlayCount { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null) return false;
            if (Loop) return true;
            return Engine.Clock.UnscaledTime - _startedAt < Clip.Length;
        }
    }

    /// Plays the clip from its beginning.
    public void Play()
    {
        PlayCount++;
        if (Clip is null) return;
        _playing = true;
        _startedAt = Engine.Clock.UnscaledTime;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        Engine.Audio.Stop(this);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy() => Stop();
}
