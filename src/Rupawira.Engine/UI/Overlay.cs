namespace Rupawira.Engine;

/// Puts an object above everything else the scene draws, modal groups included: a short notice that must be
/// read whatever dialog is up. It is for showing only: its images should not catch presses, so what lies under
/// it still takes them.
public sealed class Overlay : Component
{
    internal static bool On(GameObject go) => go.GetComponent<Overlay>() is { Enabled: true };
}
