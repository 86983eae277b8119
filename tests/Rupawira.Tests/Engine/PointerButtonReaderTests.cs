using Rupawira.Engine;
using Rupawira.Engine.Hosting;

namespace Rupawira.Tests.Engine;

/// The mouse as a host reads it once a frame: the window library's edges and state of the button, and the presses
/// the system reported. Every press is one click on the button under the pointer, however the two readings fall.
public sealed class PointerButtonReaderTests
{
    // One frame's reading: the library's press edge, release edge and held state, and the system's presses.
    public readonly record struct Reading(bool Pressed, bool Released, bool Down, int System);

    private static readonly Reading Idle = new(false, false, false, 0);
    private static Reading LibraryPress(int system = 0) => new(true, false, true, system);
    private static Reading LibraryRelease(int system = 0) => new(false, true, false, system);
    private static readonly Reading Held = new(false, false, true, 0);
    private static Reading SystemOnly(int presses) => new(false, false, false, presses);

    public static TheoryData<string, Reading[], int> Cases => new()
    {
        { "a slow click both saw in the same frame", [LibraryPress(1), LibraryRelease(), Idle, Idle], 1 },
        { "a press and release inside one frame", [SystemOnly(1), Idle, Idle], 1 },
        { "the system a frame ahead of the library", [SystemOnly(1), LibraryPress(), LibraryRelease(), Idle], 1 },
        { "the library a frame ahead of the system", [LibraryPress(), LibraryRelease(1), Idle, Idle], 1 },
        { "a double tap inside one frame", [SystemOnly(2), Idle, Idle], 2 },
        { "a press held for many frames", [LibraryPress(1), Held, Held, Held, Held, LibraryRelease(), Idle, Idle], 1 },
        { "a tap, then a press held, in one frame", [LibraryPress(2), Held, Held, Held, LibraryRelease(), Idle, Idle], 2 },
        { "a host without a system stream", [LibraryPress(), LibraryRelease(), Idle, Idle, Idle, LibraryPress(), LibraryRelease(), Idle], 2 },
        { "a device the stream leaves out, then a tap it reports", [LibraryPress(), LibraryRelease(), Idle, Idle, SystemOnly(1), Idle, Idle], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_is_one_click(string what, Reading[] frames, int clicks)
    {
        var clicked = 0;
        GameObject button = null!;
        var host = EngineFixture.Host(("page", scene =>
        {
            button = scene.CreateObject("knop");
            button.Rect.Size = new Vector2(600, 400);
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClicked(() => clicked++);
        }));
        host.Frame();
        var reader = new PointerButtonReader();
        var at = button.Rect.WorldRect.Center;
        foreach (var f in frames)
        {
            reader.Read(host.Engine.Events, at, f.Pressed, f.Released, f.Down, f.System);
            host.Frame();
        }
        Assert.True(clicks == clicked, $"{what}: {clicked} clicks, not {clicks}");
    }
}
