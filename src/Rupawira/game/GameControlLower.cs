using Rupawira.Engine;

namespace Rupawira.Game;

/// The game controller of the "tes rupawira" scene: its camera is assigned by the scene, it starts or stops the
/// scene's music from the "music" preference, checks the gallery permissions, and scores every question 70 to 98.
public sealed class gameControl : GameControllerBase
{
    /// The "music" preference as read at scene start (0: on).
    internal int statusMusic;

    protected override (int Min, int MaxExclusive) RupawiraScoreBounds => (ResultTables.ScoreMin, ResultTables.ScoreMaxExclusive);

    protected override void OnSceneStartBegin() => CheckGalleryPermissions();

    protected override void OnBecameActive() => CheckGalleryPermissions();

    protected override void OnSceneStartEnd()
    {
        statusMusic = Engine.Prefs.GetInt(PrefKeys.Music);
        var music = Need(GameObject.GetComponent<AudioSource>(), "music audio source of " + Name);
        if (statusMusic != 0) music.Stop();
        else music.Play();
    }
}
