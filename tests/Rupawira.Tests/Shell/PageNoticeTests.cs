/*
 * Follows five links in headless hosts and checks the notice that appears when the host reports
 * that no browser opened the page. Both tests start from Press, which builds a host, decides
 * whether its browser opens, taps through to the link and returns the host with the address that
 * link should lead to. The link labels tie it together: Links lists them, and Press picks the
 * scene, the ad mode and the taps from their text.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Platform.Ads;
using Rupawira.Tests.Ads;

namespace Rupawira.Tests.Shell;

/// A web page that no browser opens is not silent: the screen says so over whatever is up, the address is on the
/// clipboard, and the notice goes at the next press, which still does its own work.
public sealed class PageNoticeTests
{
    private const string Title = "Halaman tidak bisa dibuka";
    private const string Copied = "Alamatnya sudah disalin. Tempel di peramban:";

    /// <summary>
    /// A new label needs its own case in Press as well; without one the switch falls through and
    /// the link is never tapped.
    /// </summary>
    public static TheoryData<string> Links => new() { "start: Kebijakan Privasi", "menu: Kebijakan Privasi", "menu: Beri Nilai", "menu: banner Buka", "menu: Lihat di Toko" };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_page_no_browser_opens_is_said_on_screen_with_its_address_copied(string link)
    {
        var (host, address) = Press(link, browserOpens: false);
        Assert.True(host.WaitUntil(() => host.IsShown("kartuHalamanGagal"), 5f), link + ": nothing said so");
        Assert.Equal(Title, host.TextOf("txtJudulHalamanGagal"));
        Assert.Equal(Copied, host.TextOf("txtHalamanGagal"));
        Assert.Equal(address, host.TextOf("txtAlamatHalamanGagal"));
        Assert.Equal(address, host.Services.GetClipboard());

        // Drawn over everything, the dialog in front included.
        var commands = host.Engine.DrawList.Commands.ToArray();
        // The last text command holding the address must also be the last command of the frame, so
        // not even an image may be drawn after it.
        Assert.Equal(commands.Length - 1, Array.FindLastIndex(commands, c => c.Kind == DrawKind.Text && c.Text == address));

        // It stays while time passes, and goes at the next key.
        host.Wait(3f);
        Assert.True(host.IsShown("kartuHalamanGagal"));
        host.Key(Key.Tab);
        Assert.False(host.IsShown("kartuHalamanGagal"));
    }

    [Fact]
    public void The_press_that_ends_the_notice_still_does_its_work_and_an_opened_page_says_nothing()
    {
        var (host, _) = Press("menu: Kebijakan Privasi", browserOpens: false);
        Assert.True(host.WaitUntil(() => host.IsShown("kartuHalamanGagal"), 5f));
        // One tap has two effects to prove: the notice goes, and the settings panel behind it
        // closes too.
        host.Tap("btnTutupSettings");
        host.Wait(0.6f);
        Assert.False(host.IsShown("kartuHalamanGagal"));
        Assert.False(host.IsShown("pnlSettings"));

        // The counterpart on a fresh host: the browser opens, so exactly one address is recorded
        // and no notice follows within a second.
        var (opened, _) = Press("menu: Beri Nilai", browserOpens: true);
        opened.Wait(1f);
        Assert.False(opened.IsShown("kartuHalamanGagal"));
        Assert.Single(opened.Services.OpenedUrls);
    }

    private static (HeadlessHost Host, string Address) Press(string link, bool browserOpens)
    {
        if (link.StartsWith("start:", StringComparison.Ordinal))
        {
            var start = ShellFixture.Create(ShellFixture.StartScene);
            start.Services.BrowserOpens = browserOpens;
            Assert.True(start.WaitUntil(() => start.IsShown("btnPrivasi"), 10f));
            start.Tap("btnPrivasi");
            return (start, ShellFixture.Settings.PrivacyPolicyUrl);
        }
        // Only the labels containing "Buka" or "Toko" run through an ad, so only they get a host
        // in Fill mode; the others run with ads off.
        var host = AdsFixture.Create(AdsFixture.Menu, link.Contains("Buka") || link.Contains("Toko") ? AdsMode.Fill : AdsMode.Off,
            settings: new AppSettings { PrivacyPolicyUrl = ShellFixture.Settings.PrivacyPolicyUrl, StorePageUrl = AdsFixture.StorePage, Ads = AdsFixture.Settings().Ads });
        // Set before any tap, because the link is followed inside this method and the answer must
        // already be in place.
        host.Services.BrowserOpens = browserOpens;
        host.Frame();
        host.Settle();
        host.Wait(0.5f);
        switch (link)
        {
            case "menu: Kebijakan Privasi":
                host.Tap("btnSettings");
                host.Wait(0.6f);
                host.Tap("btnPrivasi");
                return (host, ShellFixture.Settings.PrivacyPolicyUrl);
            case "menu: Beri Nilai":
                host.Tap("btnKeluarApp");
                host.Wait(0.6f);
                host.Tap("btnBeriNilai");
                break;
            case "menu: banner Buka":
                Assert.True(host.WaitUntil(() => host.Banners().Length > 0, 5f));
                host.Tap(host.Banners()[^1]);
                break;
            case "menu: Lihat di Toko":
                host.Tap("btnKlasik");
                host.Tap(FullScreenAdView.OpenButtonName);
                break;
        }
        // The cases that break out of the switch share the store page as their address; the
        // privacy policy case has already returned its own.
        return (host, AdsFixture.StorePage);
    }
}
