using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class KeepAspectTests
{
    // The camera view is 960×720; whatever shape the camera's frame has, the part drawn has the view's shape (so a
    // face keeps its proportions at every window size) and is the frame's middle.
    [Theory]
    [InlineData(1920, 1080, 240, 0, 1440, 1080)]
    [InlineData(960, 540, 120, 0, 720, 540)]
    [InlineData(1080, 1920, 0, 555, 1080, 810)]
    [InlineData(640, 480, 0, 0, 640, 480)]
    public void A_surface_that_keeps_its_aspect_draws_the_middle_of_the_frame_at_its_own_shape(int width, int height, float x, float y, float w, float h)
    {
        MeshRenderer surface = null!;
        EngineFixture.Host(("s", scene =>
        {
            var view = scene.CreateObject("view");
            view.Rect.Size = new Vector2(960, 720);
            surface = view.AddComponent<MeshRenderer>();
        }));
        surface.KeepAspect = true;
        surface.MirrorX = true;
        surface.SharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = new Texture2D(width, height) };

        Assert.Equal(new RectF(x, y, w, h), surface.VisibleSource(width, height));
        var list = new DrawList();
        surface.Draw(list, 1);
        var drawn = Assert.Single(list.Commands.ToArray());
        // Mirrored: the same part, run from its right edge.
        Assert.Equal(new RectF(x + w, y, -w, h), drawn.Source);
    }
}
