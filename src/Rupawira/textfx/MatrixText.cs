using Rupawira.Engine;

namespace Rupawira.TextFx;

/// Decoding text: the title reveals itself character by character out of scrambled characters.
public sealed class MatrixText : Component
{
    public bool LaunchOnStart;
    public int timeOut = 1;

    public void StartTypewriter() { }
    public void SkipTypewriter() { }
    public void NextString() { }
    public void LastString() { }
}
