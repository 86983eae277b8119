using Rupawira.Engine;

namespace Rupawira.Shell;

/// Turns animation events into panel sounds and the question menu's entrance, following the "music" preference.
public sealed class AnimControl : Component
{
    public AudioSource[] sounds = Array.Empty<AudioSource>();
    public AudioSource? open;
    public AudioSource? close;
    public int statusMusic;

    protected internal override void Start()
    {
        sounds = Find("GameControlGO")?.GetComponents<AudioSource>() ?? Array.Empty<AudioSource>();
        open = sounds.Length > 1 ? sounds[1] : null;
        close = sounds.Length > 2 ? sounds[2] : null;
    }

    protected internal override void Update() => statusMusic = Engine.Prefs.GetInt("music");

    public void startGameAnimEvent() => Required(Find("menuBaru")?.GetComponent<Animator>(), "menuBaru").SetTrigger("in");

    public void soundBukaPanel() => PlayOrStop(Find("pnlIdentitas")?.GetComponent<AudioSource>(), "audio source of pnlIdentitas");

    public void soundBeep() => PlayOrStop(Find("menuStartGo")?.GetComponent<AudioSource>(), "audio source of menuStartGo");

    public void soundOpenWindow() => PlayOrStop(open, "window-open sound");

    public void soundCloseWindow() => PlayOrStop(close, "window-close sound");

    /// A sound that is switched off is stopped rather than skipped, which also cuts one still playing.
    private void PlayOrStop(AudioSource? source, string what)
    {
        var s = Required(source, what);
        if (statusMusic == 0) s.Play();
        else s.Stop();
    }

    private static T Required<T>(T? reference, string what) where T : class =>
        reference ?? throw new InvalidOperationException($"{what} is missing");
}
