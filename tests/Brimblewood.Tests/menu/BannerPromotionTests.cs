/*
 * Tests the promotion banner: its pictures change on time and in order, and a tap reports a click,
 * asks the grown-up gate and opens a store page. Banner builds the objects, and Open starts a host
 * with two scenes made by the same build action and with services that record what they are told.
 * Time passes only as the host steps, and the picture shown is read by its sprite's name. The
 * static BannerPromotion.i carries the sequence from one banner to the next, and the tests expect
 * each newly opened host to begin with the first picture.
 */
using Brimblewood.Analytics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;

namespace Brimblewood.Tests.Menu;

public class BannerPromotionTests
{
    /// <summary>
    /// The order matters: the tests expect these names in turn, and the default links in Banner
    /// follow the same order.
    /// </summary>
    private static readonly Sprite[] Pictures = new[] { "bakery", "pets", "garden" }.Select(n => new Sprite(n, Texture.Filled(n, 4, 4, PixelFormat.Rgba32, 1, 2, 3))).ToArray();

    /// <summary>
    /// Only null falls back to the defaults; an empty array is kept, which is how a test gets a
    /// banner without pictures. The gate starts inactive, and the banner holds a direct reference
    /// to it.
    /// </summary>
    private static void Banner(World world, string?[]? links = null, Sprite[]? pictures = null)
    {
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var obj = world.CreateObject("banner", canvas);
        obj.AddComponent<WidgetRect>();
        var promotion = obj.AddComponent<BannerPromotion>();
        promotion.icon = obj.AddComponent<Image>();
        promotion.promoSprites = pictures ?? Pictures;
        promotion.GameLinks = links ?? ["com.crumplecake.bakery", "com.pebbleton.pets", "com.fernfold.garden"];
        var gate = world.CreateObject("gate", canvas);
        promotion.Gate = gate.AddComponent<GrownUpGate>();
        gate.SetActive(false);
    }

    /// <summary>
    /// The host and the settings store share one log, so a test finds messages from both in
    /// LogLines. Both scenes use the same build action, so loading "Two" creates a fresh banner.
    /// </summary>
    private static HeadlessHost Open(Action<World> build, IAnalytics? analytics = null, ILinkOpener? links = null)
    {
        var log = new Engine.Diagnostics.DebugLog();
        var folder = new MemoryDataFolder();
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)) with
        {
            Analytics = analytics ?? new RecordingAnalytics(),
            Links = links ?? new RecordingLinkOpener(),
        };
        var host = new HeadlessHost(new SceneList().Add("One", build).Add("Two", build), 1, services, log);
        GameRuntime.Attach(host.World);
        host.Start();
        return host;
    }

    private static BannerPromotion Shown(HeadlessHost host) => host.World.FindComponent<BannerPromotion>()!;

    private static string Picture(HeadlessHost host) => Shown(host).icon!.Sprite!.Name;

    /// <summary>Steps to the given time of the run and names the picture shown then.</summary>
    private static string At(HeadlessHost host, float seconds)
    {
        // The small allowance keeps a rounding error in the summed frame times from costing an
        // extra frame.
        host.RunUntil(() => host.World.Time.Time >= seconds - 0.001f);
        return Picture(host);
    }

    [Fact]
    public void The_pictures_change_every_two_seconds_in_order_and_wrap()
    {
        var host = Open(w => Banner(w));
        var changes = new List<(string Picture, float Time)> { (Picture(host), 0) };
        while (host.World.Time.Time < 6.5f)
        {
            host.Step();
            if (Picture(host) != changes[^1].Picture)
            {
                changes.Add((Picture(host), host.World.Time.Time));
            }
        }

        Assert.Equal(["bakery", "pets", "garden", "bakery"], changes.Select(c => c.Picture));
        // The changes are due at 2, 4 and 6 seconds. Each may come up to a thirtieth of a second
        // late, but not early.
        Assert.All(changes.Skip(1).Select((c, n) => c.Time - 2 * (n + 1)), late => Assert.InRange(late, 0, 1 / 30f));
    }

    [Fact]
    public void A_banner_shown_again_goes_on_at_once_and_banners_of_later_scenes_carry_on_the_sequence()
    {
        var host = Open(w => Banner(w));
        Assert.Equal("pets", At(host, 3));
        var banner = Shown(host).Object;
        banner.SetActive(false);
        host.Step(300);
        // The hidden banner is read through the object kept earlier; 300 frames out of sight must
        // not have moved it on.
        Assert.Equal("pets", banner.GetComponent<BannerPromotion>()!.icon!.Sprite!.Name);
        banner.SetActive(true);
        var shownAt = host.World.Time.Time;
        // Showing the banner again moves on at once from "pets" to "garden" and starts a full two
        // seconds from that moment, so "bakery" is due only after shownAt + 2.
        Assert.Equal("garden", Picture(host));
        Assert.Equal("garden", At(host, shownAt + 1.9f));
        Assert.Equal("bakery", At(host, shownAt + 2.05f));

        host.World.Scenes.Load("Two");
        host.Step();
        Assert.Equal("pets", Picture(host));
        // The new scene's banner took the step after "bakery", and index 1 is "pets".
        Assert.Equal(1, BannerPromotion.i);
    }

    [Fact]
    public void A_tap_reports_the_click_then_opens_the_shown_games_store_page_with_its_identifier_escaped()
    {
        var host = Open(w => Banner(w, ["com.crumplecake.bakery&x=1 2"]));
        Shown(host).GoToLink();
        // Checked before the gate is passed, so the click counts whether or not the page is opened
        // later.
        Assert.Equal(["CrossPormotionClicked"], ((RecordingAnalytics)host.World.Services.Analytics).Events);
        GatePlay.Pass(GatePlay.Asking(host));
        Assert.Equal(["https://store.brimblewood.example/store/apps/details?id=com.crumplecake.bakery%26x%3D1%202"], ((RecordingLinkOpener)host.World.Services.Links).Opened);
    }

    [Theory]
    [InlineData("a picture without a game", "outside the bounds")]
    [InlineData("an opener that fails", "No browser here.")]
    public void A_tap_that_cannot_open_a_page_still_reports_the_click_first_and_logs_why(string trouble, string why)
    {
        // Analytics and opener write to the same list, which makes their order relative to each
        // other visible.
        var order = new List<string>();
        var analytics = new Recorder(order);
        var host = trouble == "a picture without a game"
            ? Open(w => Banner(w, ["com.crumplecake.bakery"]), analytics, analytics)
            : Open(w => Banner(w), analytics, new FailingOpener(order));
        // At 2.5 seconds the second picture is showing. With a single link its index 1 lies
        // outside the array, which is the first row's trouble; in the second row the link exists
        // and the opener throws.
        At(host, 2.5f);
        Shown(host).GoToLink();
        // The gate is passed only if it came up, since a tap without a link may end before asking.
        if (host.World.FindComponents<GrownUpGate>().Any(g => g.IsAsking))
        {
            GatePlay.Pass(GatePlay.Asking(host));
        }

        Assert.Equal("CrossPormotionClicked", order[0]);
        Assert.DoesNotContain(order, o => o.StartsWith("https:", StringComparison.Ordinal));
        Assert.Contains(host.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Info && e.Text.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_without_pictures_logs_it_and_shows_nothing()
    {
        var host = Open(w => Banner(w, pictures: []));
        host.Step(200);
        Assert.Null(Shown(host).icon!.Sprite);
        // Exactly one error after 200 frames: the lack of pictures is not logged again and again.
        Assert.Single(host.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// Serves as both services in the first row, so a page opened by mistake would show up in the
    /// list as its address.
    /// </summary>
    private sealed class Recorder(List<string> order) : IAnalytics, ILinkOpener
    {
        public void ReportEvent(string name) => order.Add(name);

        public void Open(string url) => order.Add(url);
    }

    private sealed class FailingOpener(List<string> order) : ILinkOpener
    {
        public void Open(string url)
        {
            // The prefix keeps a failed attempt from looking like an opened page, which the test
            // recognises by how the entry starts.
            order.Add("tried " + url);
            throw new InvalidOperationException("No browser here.");
        }
    }
}
