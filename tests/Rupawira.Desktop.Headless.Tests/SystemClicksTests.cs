using System.Numerics;

namespace Rupawira.Desktop.Tests;

/// Which of the presses the X server reported count for the window: only those made while it had the focus and
/// the pointer was over it, up to its last pixel.
public sealed class SystemClicksTests
{
    [Theory]
    [InlineData(true, 270f, 480f, 2)]    // in the middle
    [InlineData(true, 0f, 0f, 2)]        // its first pixel
    [InlineData(true, 539.9f, 959.9f, 2)] // its last pixel
    [InlineData(true, 540f, 480f, 0)]    // just right of it
    [InlineData(true, 270f, 960f, 0)]    // just below it
    [InlineData(true, -0.1f, 480f, 0)]   // just left of it
    [InlineData(true, 270f, -0.1f, 0)]   // just above it
    [InlineData(false, 270f, 480f, 0)]   // another window has the focus
    public void Presses_count_only_with_the_focus_and_the_pointer_over_the_window(bool focused, float x, float y, int counted) =>
        Assert.Equal(counted, SystemClicks.MeantForWindow(2, focused, new Vector2(x, y), 540, 960));
}
