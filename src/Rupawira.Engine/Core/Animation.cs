namespace Rupawira.Engine;

/// How a keyframe eases into the next one.
public enum Ease { Linear, Step, InQuad, OutQuad, InOutQuad, OutBack, OutCubic }

/// A property of an object that a clip can animate.
public enum AnimatedProperty { PositionX, PositionY, Scale, Rotation, Alpha, Active }

public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.OutCubic);

/// Keyframes for one property of the animator's object or of a descendant (by name; empty for the object itself).
public sealed record AnimationTrack(string Target, AnimatedProperty Property, IReadOnlyList<Keyframe> Keys);

/// At a time of the clip, calls a public method by name: on the animator's own object, or on the named object.
public sealed record AnimationEvent(float Time, string Method, string? Argument = null, string? Target = null);

/// A keyframed animation with events; scene content.
public sealed class AnimationClip
{
    public AnimationClip(string name) => Name = name;

    public string Name { get; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// The time of the last key or event.
    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var t in Tracks) foreach (var k in t.Keys) length = Math.Max(length, k.Time);
            foreach (var e in Events) length = Math.Max(length, e.Time);
            return length;
        }
    }

    public AnimationClip Track(AnimatedProperty property, params Keyframe[] keys) => Track("", property, keys);

    public AnimationClip Track(string target, AnimatedProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(target, property, keys));
        return this;
    }

    public AnimationClip Event(float time, string method, string? argument = null, string? target = null)
    {
        Events.Add(new AnimationEvent(time, method, argument, target));
        return this;
    }

    internal static float Sample(IReadOnlyList<Keyframe> keys, float t)
    {
        if (keys.Count == 0) return 0;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            var u = span <= 0 ? 1f : (t - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Eased(b.Ease, u);
        }
        return keys[^1].Value;
    }

    /// Where an ease puts a move that is u of the way through its time (0 to 1).
    internal static float Eased(Ease ease, float u) => ease switch
    {
        Ease.Linear => u,
        Ease.Step => u >= 1 ? 1 : 0,
        Ease.InQuad => u * u,
        Ease.OutQuad => 1 - (1 - u) * (1 - u),
        Ease.InOutQuad => u < 0.5f ? 2 * u * u : 1 - MathF.Pow(-2 * u + 2, 2) / 2,
        Ease.OutCubic => 1 - MathF.Pow(1 - u, 3),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(u - 1, 3) + 1.70158f * MathF.Pow(u - 1, 2),
        _ => u,
    };
}

/// Plays a clip when it receives a trigger ("in", "out", "proses"); the clip's events fire once each, at their time,
/// on the scaled clock. A new trigger replaces the clip that is playing.
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private AnimationClip? _playing;
    // Clip time in double precision, like the clock, so an event at 0.5 s fires on the same frame every time.
    private double _time;
    private double _previous;
    private GameObject?[] _trackTargets = Array.Empty<GameObject?>();

    public string? PlayingClip => _playing?.Name;
    public bool IsPlaying => _playing is not null && _previous < _playing.Length;
    /// Last trigger received, for inspection.
    public string? LastTrigger { get; private set; }

    public Animator AddClip(string trigger, AnimationClip clip)
    {
        _clips[trigger] = clip;
        return this;
    }

    public bool HasTrigger(string trigger) => _clips.ContainsKey(trigger);

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (!_clips.TryGetValue(trigger, out var clip))
        {
            Engine.Log.Warning($"Animator on '{GameObject.Path}' has no clip for trigger '{trigger}'");
            return;
        }
        _playing = clip;
        _time = 0;
        _previous = -1;
        _trackTargets = new GameObject?[clip.Tracks.Count];
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var name = clip.Tracks[i].Target;
            _trackTargets[i] = name.Length == 0 ? GameObject : GameObject.FindChild(name);
            if (_trackTargets[i] is null) Engine.Log.Warning($"clip '{clip.Name}' on '{GameObject.Path}': no child '{name}'");
        }
    }

    internal void Advance(double delta)
    {
        var clip = _playing;
        if (clip is null || GameObject.Destroyed) return;
        if (_previous >= clip.Length && _previous >= 0) return;
        _time += delta;
        var t = Math.Min(_time, clip.Length);
        var pose = (float)t;
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var target = _trackTargets[i];
            if (target is null) continue;
            var track = clip.Tracks[i];
            Apply(target, track.Property, AnimationClip.Sample(track.Keys, pose));
        }
        var previous = _previous;
        _previous = t;
        foreach (var e in clip.Events.ToArray())
        {
            if (!(e.Time > previous + Clock.Tolerance && e.Time <= t + Clock.Tolerance)) continue;
            if (!ReferenceEquals(_playing, clip)) break; // an event started another clip
            Fire(e);
        }
    }

    private void Fire(AnimationEvent e)
    {
        var target = e.Target is null ? GameObject : Engine.Find(e.Target);
        if (target is null)
        {
            Engine.Log.Error($"animation event {e.Method}: no object '{e.Target}'");
            return;
        }
        Engine.Messages.Send(target, e.Method, e.Argument);
    }

    private static void Apply(GameObject go, AnimatedProperty property, float value)
    {
        var rect = go.Rect;
        switch (property)
        {
            case AnimatedProperty.PositionX: rect.Position = new Vector2(value, rect.Position.Y); break;
            case AnimatedProperty.PositionY: rect.Position = new Vector2(rect.Position.X, value); break;
            case AnimatedProperty.Scale: rect.Scale = value; break;
            case AnimatedProperty.Rotation: rect.Rotation = value; break;
            case AnimatedProperty.Alpha: go.Alpha = value; break;
            case AnimatedProperty.Active:
                var active = value >= 0.5f;
                if (go.ActiveSelf != active) go.SetActive(active);
                break;
        }
    }
}
