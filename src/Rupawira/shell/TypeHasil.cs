using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Shell;

/// Relays the result panel's animation events to the game controller: shows the score, comment and description.
public sealed class TypeHasil : Component
{
    public GameControllerBase? gameControlScript;

    protected internal override void Start()
    {
        // Either controller variant serves; the game scenes keep theirs on "GameControlGO".
        gameControlScript = GameControllerBase.On(Find("GameControl")) ?? GameControllerBase.On(Find("GameControlGO"));
    }

    public void bukaNilai() => Controller().munculNilai();

    public void bukaKomen() => Controller().munculKomen();

    public void bukaUraian() => Controller().munculUraian();

    private GameControllerBase Controller() =>
        gameControlScript ?? throw new InvalidOperationException("no game controller on GameControl or GameControlGO");
}
