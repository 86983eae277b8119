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

    protected internal override void Update() => statusMusic = Engine.Prefs.GetInt(PrefKeys.Music);

    public void startGameAnimEvent() => Require<Animator>("menuBaru").SetTrigger("in");

    public void soundBukaPanel() => PlayOrStop(Require<AudioSource>("pnlIdentitas"));

    public void soundBeep() => PlayOrStop(Require<AudioSource>("menuStartGo"));

    public void soundOpenWindow() => PlayOrStop(Need(open, "window-open sound"));

    public void soundCloseWindow() => PlayOrStop(Need(close, "window-close sound"));

    /// A sound that is switched off is stopped rather than skipped, which also cuts one still playing.
    private void PlayOrStop(AudioSource source)
    {
        if (statusMusic == 0) source.Play();
        else source.Stop();
    }
}
