using Rupawira.Engine;

namespace Rupawira.Shell;

/// Hides other objects while its own object is shown, and shows them again when it goes (a notice that takes
/// the place of the controls it makes useless).
public sealed class ShownInstead : Component
{
    public GameObject[] hides = [];

    protected internal override void OnEnable()
    {
        foreach (var go in hides) go.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        foreach (var go in hides) go.SetActive(true);
    }
}
