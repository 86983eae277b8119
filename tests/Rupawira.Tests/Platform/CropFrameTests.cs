/*
 * Checks the crop frame's arithmetic without a window or an image. Tests chain Largest, MovedBy
 * and Zoomed, passing the picture size each time, and compare whole-pixel rectangles read through
 * Pixels.
 */
using Rupawira.Platform.Gallery;

namespace Rupawira.Tests.Platform;

public sealed class CropFrameTests
{
    /// <summary>
    /// With 400 x 400 at 4:3 the full width fits, the height is 400 * 3 / 4 = 300, and the top is
    /// (400 - 300) / 2 = 50.
    /// </summary>
    [Theory]
    [InlineData(400, 200, 1, 1, 100, 0, 200, 200)]
    [InlineData(200, 400, 1, 1, 0, 100, 200, 200)]
    [InlineData(300, 300, 10, 10, 0, 0, 300, 300)]
    [InlineData(1, 1, 1, 1, 0, 0, 1, 1)]
    [InlineData(400, 400, 4, 3, 0, 50, 400, 300)]
    public void The_first_frame_is_the_largest_of_its_aspect_in_the_middle(int w, int h, int ax, int ay, int x, int y, int fw, int fh)
    {
        Assert.Equal((x, y, fw, fh), CropFrame.Largest(w, h, ax, ay).Pixels(w, h));
    }

    [Theory]
    [InlineData(-1000, -1000, 0, 0)]
    [InlineData(1000, 1000, 200, 0)]
    [InlineData(37, 0, 137, 0)]
    public void Moving_stops_at_the_edges(float dx, float dy, int x, int y)
    {
        // The frame starts at x = 100 and fills the height, so only x can change, between 0 and
        // 400 - 200 = 200.
        var frame = CropFrame.Largest(400, 200, 1, 1).MovedBy(dx, dy, 400, 200);
        Assert.Equal((x, y, 200, 200), frame.Pixels(400, 200));
    }

    [Fact]
    public void Zooming_keeps_the_frame_between_the_smallest_size_and_the_picture()
    {
        var frame = CropFrame.Largest(400, 200, 1, 1).MovedBy(1000, 0, 400, 200);
        // The centre is (300, 100), so halving 200 gives 100 and the corner (250, 50).
        var smaller = frame.Zoomed(0.5f, 400, 200);
        Assert.Equal((250, 50, 100, 100), smaller.Pixels(400, 200));          // about its centre
        Assert.Equal(32, smaller.Zoomed(0.01f, 400, 200).Pixels(400, 200).Width);
        // Growing again near the right edge pushes the frame back inside.
        Assert.Equal((200, 0, 200, 200), smaller.Zoomed(10f, 400, 200).Pixels(400, 200));
        // A picture smaller than the smallest frame keeps its own size.
        Assert.Equal((0, 0, 10, 10), CropFrame.Largest(10, 10, 1, 1).Zoomed(0.5f, 10, 10).Pixels(10, 10));
    }
}
