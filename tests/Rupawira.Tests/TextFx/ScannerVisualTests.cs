/*
 * Runs laserScript and ShaderTransperent in small headless scenes and checks what they leave on a
 * line renderer and a material. Each test describes its scene in a callback given to
 * EngineFixture.Host, advances frames, then finds objects by name through host.Require, so the
 * names in the callback and in the lookups must match.
 */
using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Tests.Engine;

namespace Rupawira.Tests.TextFx;

public sealed class ScannerVisualTests
{
    [Fact]
    public void The_laser_line_follows_its_two_points_every_frame()
    {
        // Assigned inside the scene callback and read after the first frame, hence the null!
        // placeholders.
        GameObject start = null!, end = null!;
        var host = EngineFixture.Host(("laser", scene =>
        {
            var laser = scene.CreateObject("laser").AddComponent<laserScript>();
            laser.GameObject.CreateChild("beam").AddComponent<LineRenderer>();
            start = scene.CreateObject("top");
            end = scene.CreateObject("bottom");
            start.Rect.Position = new Vector2(-300, -500);
            end.Rect.Position = new Vector2(300, -500);
            laser.startPoint = start;
            laser.endPoint = end;
        }));
        host.Frame();
        var line = host.Require("beam").GetComponent<LineRenderer>()!;

        Assert.Equal((0.2f, 0.2f), (line.StartWidth, line.EndWidth));
        Assert.Equal(start.Rect.WorldCenter, line.GetPosition(0));

        // Moved only after a frame has been drawn, so a laser that read its points once at start
        // would fail the next check.
        end.Rect.Position = new Vector2(300, 400);
        host.Frame();
        Assert.Equal(new Vector2(Canvas.Width / 2f + 300, Canvas.Height / 2f + 400), line.GetPosition(1));
    }

    [Fact]
    public void Without_a_line_the_laser_draws_nothing_and_logs_nothing()
    {
        var host = EngineFixture.Host(("laser", scene => scene.CreateObject("laser").AddComponent<laserScript>()));
        host.Frames(3);
        Assert.DoesNotContain(host.Log, l => l.Contains("laserScript"));
    }

    /// <summary>
    /// The label also matters: the last assertion compares it with "a sound". A null content means
    /// nothing is registered, which still expects the transparent shader, while content of the
    /// wrong type expects the material to stay Standard.
    /// </summary>
    public static TheoryData<string, object?, string, bool> Overlays => new()
    {
        { "a texture", new Texture2D(4, 4), "Transparent/Diffuse", true },
        { "a sprite", Sprite.Create(new Texture2D(4, 4)), "Transparent/Diffuse", true },
        { "missing", null, "Transparent/Diffuse", false },
        { "a sound", new AudioClip("x", 10, new float[10]), "Standard", false },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void The_overlay_gets_a_transparent_shader_and_its_texture_on_its_own_material(string resource, object? content, string shader, bool textured)
    {
        var shared = new Material(Shader.Find("Standard")!);
        var host = EngineFixture.Host(("overlay", scene =>
        {
            scene.CreateObject("goku").AddComponent<MeshRenderer>().SharedMaterial = shared;
            scene.CreateObject("scanner").AddComponent<ShaderTransperent>();
        }));
        // Registered before the first frame, so the resource is there when the components first
        // run.
        if (content is not null) host.Engine.Resources.Register("img/ttr/cub/tpr2", () => content);
        host.Frame();
        var renderer = host.Require("goku").GetComponent<MeshRenderer>()!;

        Assert.Same(host.Require("goku"), host.Require("scanner").GetComponent<ShaderTransperent>()!.aio);
        Assert.Equal(shader, renderer.SharedMaterial.Shader.Name);
        Assert.Equal(textured, renderer.SharedMaterial.MainTexture is not null);
        // The renderer started with this same instance, so a shader change written straight to it
        // would show here.
        Assert.Equal("Standard", shared.Shader.Name);
        // Checked both ways: the sound must log the message, and a missing resource must not.
        Assert.Equal(resource == "a sound", host.Log.Any(l => l.Contains("not a texture")));
    }
}
