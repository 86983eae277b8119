using Rupawira.Engine;
using Rupawira.Game;

namespace Rupawira.Shell;

/// "Pakai identitas sebelumnya" on the identity panel: from the second quiz of a run it fills in the name, the
/// gender and the photo of the last quiz with one press. The identity is remembered as a quiz goes on to its scan.
public sealed class PreviousIdentity : Component
{
    public const string ButtonName = "btnIdentitasSebelumnya";

    public GameControllerBase? controller;
    public Toggle? male, female;
    /// Shown while there is an identity to offer.
    public GameObject? button;

    private RunMemory? Memory => Engine.Services.Get<RunMemory>();

    // The panel comes in: the button is there once a quiz of this run has gone on to its scan.
    protected internal override void OnEnable() => button?.SetActive(Memory?.LastIdentity is not null);

    /// Fills in the last quiz's identity through the panel's own controls, as if the player had entered it.
    public void Use()
    {
        if (Memory?.LastIdentity is not { } last || controller is null) return;
        Need(controller.inputField, "the name field").Text = last.Name;
        Need(last.Female ? female : male, "the gender toggles").IsOn = true;
        controller.ShowPhoto(last.Photo);
        Engine.Log.Info("previous identity used");
    }

    /// The identity as the panel holds it now; called as the quiz goes on to its scan.
    public void Remember()
    {
        if (controller is null || Memory is not { } memory) return;
        if (controller.imgFotoGO?.GetComponent<Image>()?.Sprite is not { } photo) return;
        memory.QuizStarted(controller.QuestionId, controller.inputField?.Text ?? controller.userName, female?.IsOn == true, photo);
    }
}
