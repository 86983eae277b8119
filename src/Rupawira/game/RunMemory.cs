using Rupawira.Engine;

namespace Rupawira.Game;

/// The identity the player gave for a quiz: the name as typed, the gender chosen and a copy of the photo.
public sealed record PlayerIdentity(string Name, bool Female, Sprite Photo);

/// What this run of the app remembers of the player, in memory only (nothing is stored): the identity of the
/// last quiz, offered again on the identity panel, and the questions played, marked on the question menu.
public sealed class RunMemory
{
    private readonly HashSet<int> _played = new();

    /// The identity of the last quiz that went on to the scan, or null before the first.
    public PlayerIdentity? LastIdentity { get; private set; }

    public bool Played(int questionId) => _played.Contains(questionId);

    /// A quiz went on to its scan with this identity; the photo is copied, since the camera reuses its picture.
    public void QuizStarted(int questionId, string name, bool female, Sprite photo)
    {
        _played.Add(questionId);
        var picture = photo.Texture;
        var copy = new Texture2D(picture.Width, picture.Height, picture.Format) { Name = "remembered photo" };
        copy.SetPixels32(picture.Pixels);
        copy.Apply();
        LastIdentity = new PlayerIdentity(name, female, Sprite.Create(copy, photo.Source));
    }
}
