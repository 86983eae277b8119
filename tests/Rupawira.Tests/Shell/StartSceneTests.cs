/*
 * Follows the start scene from its first frame until the menu loads, through a host that steps
 * frames, waits and taps. With no "npa" stored, the popup comes at one second and sets the time
 * scale to 0, which holds the scene delay until a button stores an answer. With one of the tested
 * values already stored, the delay runs straight through to the menu. Each test creates its own
 * host and runs one frame before it waits.
 */
using Rupawira.Engine;
using Rupawira.Shell;

namespace Rupawira.Tests.Shell;

public sealed class StartSceneTests
{
    private const string Popup = "GDPR_Popup";

    [Fact]
    public void First_launch_asks_at_one_second_and_waits_for_an_answer_however_long()
    {
        var host = ShellFixture.Create(ShellFixture.StartScene);
        host.Frame();
        // The two waits bracket the one-second mark: 0.95 s is too early for the popup, and 1.05 s
        // in total is past it.
        host.Wait(0.95f);
        Assert.False(host.IsShown(Popup));
        Assert.Equal(1f, host.Engine.TimeScale);

        host.Wait(0.1f);
        Assert.True(host.IsShown(Popup));
        Assert.Equal(0f, host.Engine.TimeScale);

        host.Wait(120f);
        Assert.Equal("start", host.SceneName());
        Assert.True(host.IsShown(Popup));
        Assert.False(host.Engine.Prefs.HasKey("npa"));
    }

    [Theory]
    [InlineData("btnSetuju", 0)]
    [InlineData("btnTolak", 1)]
    public void An_answer_is_stored_and_the_menu_loads_a_second_later(string button, int stored)
    {
        var host = ShellFixture.Create(ShellFixture.StartScene);
        host.Frame();
        host.Wait(1.1f);
        Assert.True(host.IsShown(Popup));

        host.Tap(button);
        // The default of -1 tells a missing key from a stored 0, which is a real answer.
        Assert.Equal(stored, host.Engine.Prefs.GetInt("npa", -1));
        Assert.False(host.IsShown(Popup));
        Assert.Equal(1f, host.Engine.TimeScale);

        // The clock stood still from about one second, so about one second of the two-second delay
        // is left: 0.85 s falls short of it and 1.15 s is beyond.
        host.Wait(0.85f);
        Assert.Equal("start", host.SceneName());
        host.Wait(0.3f);
        Assert.Equal("menu", host.SceneName());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_stored_answer_skips_the_popup_and_the_menu_loads_after_the_delay(int stored)
    {
        // The value 5 is one that neither button writes, and it still counts as an answer.
        var host = ShellFixture.Create(ShellFixture.StartScene, ("npa", stored));
        host.Frame();
        host.Wait(1.9f);
        Assert.Equal("start", host.SceneName());
        Assert.False(host.IsShown(Popup));
        Assert.Equal(1f, host.Engine.TimeScale);

        host.Wait(0.2f);
        Assert.Equal("menu", host.SceneName());
        Assert.Equal(stored, host.Engine.Prefs.GetInt("npa"));
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(20f, 8f)]
    [InlineData(0.5f, 2f)]
    [InlineData(8f, 8f)]
    [InlineData(2f, 2f)]
    public void The_scene_delay_is_kept_between_two_and_eight_seconds(float sceneSet, float expected)
    {
        var host = ShellFixture.Create(ShellFixture.StartScene, ("npa", 0));
        // The delay has to be set before the first frame. A setting of 20 is cut to 8, so the
        // scene still stands at 7.9 s and the menu is there at 8.1 s.
        host.Require("Loading").GetComponent<Loading>()!.loadingDelay = sceneSet;
        host.Frame();
        host.Wait(expected - 0.1f);
        Assert.Equal("start", host.SceneName());
        host.Wait(0.2f);
        Assert.Equal("menu", host.SceneName());
    }

    [Fact]
    public void Privacy_opens_the_page_and_keeps_asking_until_accepted()
    {
        var host = ShellFixture.Create(ShellFixture.StartScene);
        host.Frame();
        host.Wait(1.1f);

        host.Tap("btnPrivasi");
        Assert.Equal(new[] { ShellFixture.Settings.PrivacyPolicyUrl }, host.Services.OpenedUrls);
        host.Wait(5f);
        Assert.True(host.IsShown(Popup));
        Assert.Equal(0f, host.Engine.TimeScale);
        Assert.Equal("start", host.SceneName());

        host.Tap("btnSetuju");
        Assert.Equal(0, host.Engine.Prefs.GetInt("npa", -1));
        host.Wait(1.2f);
        Assert.Equal("menu", host.SceneName());
    }

    [Fact]
    public void The_loading_bar_keeps_moving_while_the_clock_is_frozen()
    {
        var host = ShellFixture.Create(ShellFixture.StartScene);
        host.Frame();
        host.Wait(1.1f);
        Assert.Equal(0f, host.Engine.TimeScale);

        var glow = host.Require("loadingBarGlow");
        var before = glow.Rect.Position.X;
        host.Wait(0.3f);
        // With the time scale at 0, a bar moved by scaled time would stand still, so this movement
        // has to come from unscaled time or from frames.
        Assert.NotEqual(before, glow.Rect.Position.X);
        Assert.StartsWith("Memuat", host.TextOf("txtMemuat"));
    }
}
