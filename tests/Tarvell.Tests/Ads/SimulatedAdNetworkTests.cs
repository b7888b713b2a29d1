/*
 * Runs the simulated ad network on a headless engine without the rest of the game. Network()
 * builds a scene, adds the stage that carries the cards and timers, and subscribes to the
 * network's events, which write lines into _heard; Ready() then initialises the network and
 * empties that list. Tests ask for loads and shows, step the host and compare _heard, where order
 * counts. Engine time moves only as the host is stepped, so delays are checked shortly before and
 * shortly after they are due, and next-frame answers on both sides of one Step.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Services;
using Tarvell.Services.Simulated;

namespace Tarvell.Tests.Ads;

/// <summary>The desktop's stand-in ad network on a headless engine: its timing, its cards and what it reports.</summary>
public sealed class SimulatedAdNetworkTests
{
    private readonly HeadlessHost _host = new();
    private readonly SimulatedAdStage _stage = new();
    private readonly List<string> _heard = new();
    /// <summary>
    /// Unset until Network() runs, so a test has to call that before anything else.
    /// </summary>
    private SimulatedAdNetwork _network = null!;
    private int _clicksUnderneath;

    private SimulatedAdNetwork Network(bool fills = true)
    {
        _host.Engine.Scenes.Register("Scene", _ =>
        {
            var root = new Node("Scene") { Size = new Vector2(1080f, 1920f) };
            // As large as the scene itself, so a tap that slips through a card lands here and is
            // counted.
            var button = root.Add(new Button("Underneath") { Size = new Vector2(1080f, 1920f) });
            button.Clicked += () => _clicksUnderneath++;
            return root;
        });
        _host.LoadScene("Scene");
        // The network puts its cards and banner on this stage, which therefore has to be in the
        // engine before time is stepped.
        _host.Engine.AddPersistent(_stage);
        _network = new SimulatedAdNetwork(_stage, fills);
        // Subscribed before InitializeSdk is called, so that the ready event is heard as well.
        _network.SdkInitialized += state => _heard.Add("ready " + state);
        _network.AdLoaded += (format, _) => _heard.Add("loaded " + format);
        _network.AdLoadFailed += (format, _, error) => _heard.Add("load failed " + format + " " + error.Code);
        _network.AdDisplayFailed += (format, _, _) => _heard.Add("display failed " + format);
        _network.AdDisplayed += (format, info) => _heard.Add("displayed " + format + " " + info.Placement);
        _network.AdHidden += (format, _) => _heard.Add("hidden " + format);
        _network.RewardReceived += _ => _heard.Add("reward");
        _network.AdRevenuePaid += (format, info) => _heard.Add($"revenue {format} {info.Revenue} {info.NetworkName}");
        _host.Step();
        return _network;
    }

    /// <summary>
    /// Initialisation completes one frame after the call. Clearing afterwards drops the ready line,
    /// so a test's own list starts empty.
    /// </summary>
    private void Ready(SimulatedAdNetwork network)
    {
        network.InitializeSdk();
        _host.Step();
        _heard.Clear();
    }

    [Fact]
    public void It_is_ready_on_the_next_frame_says_consent_rules_do_not_apply_and_is_a_phone()
    {
        var network = Network();
        network.InitializeSdk();
        network.InitializeSdk();
        Assert.False(network.IsInitialized);
        _host.Step();
        Assert.True(network.IsInitialized);
        // One line for two InitializeSdk calls: the second does not raise the event again.
        Assert.Equal(["ready 2"], _heard);
        Assert.False(network.IsTablet());
    }

    [Fact]
    public void A_load_fills_two_seconds_after_it_is_asked_even_with_game_time_stopped_and_stays_until_shown()
    {
        var network = Network();
        Ready(network);
        // With the scale at 0, scaled time stands still, so the load has to be timed on unscaled
        // time.
        _host.Engine.Time.TimeScale = 0f;
        network.LoadRewardedAd("rv");
        network.LoadRewardedAd("rv"); // the same load
        // 1.9 s and then 0.2 s more stop on either side of the two-second fill.
        _host.StepSeconds(1.9f);
        Assert.False(network.IsRewardedAdReady("rv"));
        _host.StepSeconds(0.2f);
        Assert.True(network.IsRewardedAdReady("rv"));
        Assert.Equal(["loaded Rewarded"], _heard);
        _host.StepSeconds(60f);
        Assert.True(network.IsRewardedAdReady("rv"));
        Assert.False(network.IsInterstitialReady("int"));
    }

    [Fact]
    public void A_rewarded_card_closed_before_its_countdown_ends_is_only_hidden()
    {
        var network = Network();
        Ready(network);
        network.LoadRewardedAd("rv");
        _host.StepSeconds(2.1f);
        _heard.Clear();

        network.ShowRewardedAd("rv", "Home");
        // Both lines are there without a Step: display and revenue are reported inside the show
        // call, unlike a failure to show, which takes a frame.
        Assert.Equal(["displayed Rewarded Home", "revenue Rewarded 0 Simulated"], _heard);
        // Showing uses the ad up at once, while its card is still open, so the next show needs a
        // new load.
        Assert.False(network.IsRewardedAdReady("rv"));
        var card = _stage.Card!;
        Assert.Equal(SimulatedAdCard.Headline, card.Find<Label>("Headline")!.Text);
        Assert.Equal("Placement: Home", card.Find<Label>("Placement")!.Text);
        // One second short of the five-second countdown: the card can be closed already, but no
        // reward line may appear.
        _host.StepSeconds(4f);
        _host.Tap(HeadlessHost.CentreOf(card.CloseButton));
        Assert.Null(_stage.Card);
        Assert.Equal(["displayed Rewarded Home", "revenue Rewarded 0 Simulated", "hidden Rewarded"], _heard);
    }

    [Fact]
    public void A_rewarded_card_pays_at_zero_and_is_hidden_after_by_the_back_key_and_takes_every_tap_meanwhile()
    {
        var network = Network();
        Ready(network);
        network.LoadRewardedAd("rv");
        _host.StepSeconds(2.1f);
        network.ShowRewardedAd("rv", "DR");
        _heard.Clear();

        _host.Tap(300f, 900f); // on the card's backdrop, over the scene's button
        _host.StepSeconds(5.1f);
        // The reward is paid when the countdown reaches zero, with the card still open. Closing it
        // later adds the hidden line and does not pay again.
        Assert.Equal(["reward"], _heard);
        Assert.Equal("0", _stage.Card!.Countdown.Text);
        _host.Back();
        Assert.Equal(["reward", "hidden Rewarded"], _heard);
        Assert.Equal(0, _clicksUnderneath);
    }

    [Fact]
    public void An_interstitial_card_can_be_closed_only_after_three_seconds()
    {
        var network = Network();
        Ready(network);
        network.LoadInterstitial("int");
        _host.StepSeconds(2.1f);
        network.ShowInterstitial("int", "BG");
        _heard.Clear();

        // The back key has no effect at 2.9 s. After another 0.2 s the card is 3.1 s old and the
        // same key closes it.
        _host.StepSeconds(2.9f);
        _host.Back();
        Assert.NotNull(_stage.Card);
        Assert.False(_stage.Card!.CanClose);
        _host.StepSeconds(0.2f);
        _host.Back();
        Assert.Null(_stage.Card);
        Assert.Equal(["hidden Interstitial"], _heard);
    }

    [Fact]
    public void Showing_what_is_not_loaded_fails_on_the_next_frame_and_puts_nothing_on_screen()
    {
        var network = Network();
        Ready(network);
        network.ShowRewardedAd("rv", "Home");
        // Nothing is heard inside the call, so a caller has returned before the failure reaches
        // it.
        Assert.Empty(_heard);
        _host.Step();
        Assert.Equal(["display failed Rewarded"], _heard);
        Assert.Null(_stage.Card);
    }

    [Fact]
    public void Without_fill_every_load_fails_after_two_seconds_and_no_banner_is_made()
    {
        var network = Network(fills: false);
        Ready(network);
        network.LoadInterstitial("int");
        network.CreateBanner("banner", BannerPosition.BottomCenter);
        // With fill off, creating and showing a banner must both be accepted quietly, although
        // there is nothing to show.
        network.ShowBanner("banner");
        _host.StepSeconds(2.1f);
        Assert.Equal(["load failed Interstitial 204"], _heard);
        Assert.False(network.IsInterstitialReady("int"));
        Assert.Null(network.Banner);
    }

    [Fact]
    public void The_banner_is_a_labelled_strip_at_the_edge_asked_for_and_each_ad_it_loads_makes_one_impression()
    {
        var network = Network();
        Ready(network);
        // Filters _heard afresh at each call, so the counts below are running totals since Ready.
        List<string> Impressions() => _heard.Where(h => h.StartsWith("revenue", StringComparison.Ordinal)).ToList();
        network.CreateBanner("banner", BannerPosition.TopCenter);
        Assert.False(network.Banner!.IsShown);
        network.ShowBanner("banner");
        var strip = _stage.Find<Image>("BannerAd")!;
        // Positive Y is the upper part of the stage, which is how the strip shows that it took
        // TopCenter.
        Assert.True(strip.Position.Y > 0f);
        Assert.Equal(AdsBannerStrip.Caption, strip.Find<Label>("BannerText")!.Text);
        Assert.Empty(Impressions()); // nothing loaded yet
        // The extra 0.1 s steps clearly past the moment the first banner ad is filled.
        _host.StepSeconds((float)SimulatedAdNetwork.FillSeconds + 0.1f);
        Assert.Equal(["revenue Banner 0 Simulated"], Impressions());

        // Shown again over and over (every screen that closes does), it is still the same ad.
        for (int i = 0; i < 5; i++)
        {
            network.HideBanner("banner");
            network.ShowBanner("banner");
        }
        Assert.Single(Impressions());

        _host.StepSeconds((float)SimulatedAdNetwork.BannerRefreshSeconds);
        Assert.Equal(2, Impressions().Count); // the refresh brings the next ad
        network.HideBanner("banner");
        _host.StepSeconds((float)SimulatedAdNetwork.BannerRefreshSeconds);
        Assert.Equal(2, Impressions().Count); // a refresh nobody sees makes no impression...
        network.ShowBanner("banner");
        Assert.Equal(3, Impressions().Count); // ...until it is shown
        // The network's own counter has to match the events: one for the first fill, one for the
        // visible refresh, one for the refresh that was shown late.
        Assert.Equal(3, network.BannerImpressions);

        network.HideBanner("banner");
        Assert.False(strip.Active);
        network.DestroyBanner("banner");
        Assert.Null(network.Banner);
        // Two more refresh periods without a new impression show that destroying the banner also
        // ends its refreshing.
        _host.StepSeconds((float)SimulatedAdNetwork.BannerRefreshSeconds * 2);
        Assert.Equal(3, Impressions().Count);
    }

    [Fact]
    public void The_bidding_partner_never_bids_and_says_so_on_the_next_frame()
    {
        // Called for its set-up alone: it puts the stage into the engine, and the bidding partner
        // answers through that stage's timers.
        Network();
        var bidding = new SimulatedHeaderBidding(_stage.Timers);
        var answers = new List<string>();
        bidding.RequestVideoBid(320, 480, "slot", _ => answers.Add("bid"), error => answers.Add(error));
        // The refusal must not arrive inside the request, so the caller can finish its own work
        // first.
        Assert.Empty(answers);
        _host.Step();
        Assert.Equal([SimulatedHeaderBidding.NoBid], answers);
    }

    [Fact]
    public void The_debugger_panel_lists_the_network_s_state_and_the_back_key_closes_it()
    {
        var network = Network();
        Ready(network);
        // Two settings are given and do-not-sell is left alone, which covers the three texts the
        // panel can print: yes, no and not set.
        network.SetMuted(true);
        network.SetHasUserConsent(false);
        network.ShowMediationDebugger();
        Assert.True(_stage.IsDebuggerShown);
        var lines = _stage.Find<Label>("State")!.Text;
        Assert.Contains("Muted: yes", lines);
        Assert.Contains("Has user consent: no", lines);
        Assert.Contains("Do not sell: not set", lines);
        _host.Back();
        Assert.False(_stage.IsDebuggerShown);
    }
}
