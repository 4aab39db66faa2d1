/*
 * Checks how attribution, the event log, the social SDK and the analytics service start up and
 * pass events on. Game events go from KRManager to MmpManager, which holds them until Init makes
 * the attribution client and then sends them to the recording service. The log test switches the
 * kit services to a data folder and reads the file back. The social tests use a small root of
 * their own.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using Xunit;

namespace Kestrune.Tests.Analytics;

public class AttributionTests
{
    [Fact]
    public void Events_before_the_ready_notice_wait_for_the_client_then_fan_out_in_order()
    {
        using var w = new AnalyticsWorld();
        // Deep link values arrive as text: "TRUE" in any case must read as true, "no" as false,
        // and the campaign_id left out here must stay null.
        w.attribution.deeplink["campaign_name"] = "spring";
        w.attribution.deeplink["clicked_tenjin_link"] = "TRUE";
        w.attribution.deeplink["is_first_session"] = "no";
        var mmp = w.krManager.mmpManager!;
        var tenjin = mmp.tenjinManager!;
        // All three calls come before Init, so the level event and the refused consent have to be
        // remembered and applied once the client exists.
        w.krManager.OnGameStarted(3);
        w.krManager.OnGameFinished(true);
        mmp.SetConsent(false);
        Assert.Empty(w.attribution.events);
        Assert.False(tenjin.sceneObject.activeSelf);

        var notices = 0;
        // Adds 100 if the manager already reports itself ready when the notice is raised,
        // otherwise 1. The expected total of 1 therefore proves both a single notice and that it
        // comes before IsInit turns true.
        mmp.OnMmpsInit += () => notices += mmp.IsInit() ? 100 : 1;
        mmp.Init();

        Assert.Equal((1, true), (notices, mmp.IsInit()));
        Assert.True(tenjin.sceneObject.activeSelf);
        Assert.Equal(w.config.deviceKey, w.attribution.connectedUserId);
        Assert.False(w.attribution.optIn);
        Assert.Equal(["3_level_reached"], w.attribution.events);
        mmp.SendEvent("later");
        Assert.Equal(["3_level_reached", "later"], w.attribution.events);

        var d = tenjin.tenjinData;
        Assert.True(d.is_init);
        Assert.Equal("spring", d.campaign_name);
        Assert.Null(d.campaign_id);
        Assert.True(d.clicked_tenjin_link);
        Assert.False(d.is_first_session);
        // The session refers to the client's own data object, so it needs no copying when the deep
        // link is read.
        Assert.Same(d, w.analytics.GetSession().tenjin);

        mmp.Init(); // a second notice finds the client made
        // A queue that was not emptied by the first Init would send the level event twice.
        Assert.Equal(1, w.attribution.events.Count(e => e == "3_level_reached"));
    }

    [Fact]
    public void With_the_attribution_service_off_nothing_is_sent()
    {
        using var w = new AnalyticsWorld(c => c.MmpTenjin = false);
        w.krManager.mmpManager!.Init();
        w.krManager.mmpManager.SendEvent("x");
        Assert.Empty(w.attribution.events);
        Assert.Null(w.attribution.connectedUserId);
        Assert.Equal("", w.analytics.GetSession().mmp);
    }

    [Fact]
    public void Paid_impressions_reach_the_attribution_service_once_subscribed()
    {
        using var w = new AnalyticsWorld();
        var network = new TestAdNetwork(w.krManager.adsManager!.transform);
        // Goes in before Init, so that the subscription to paid impressions is made on this
        // network.
        w.krManager.adsManager.mediation = network;
        w.krManager.mmpManager!.Init();
        var info = new AdInfo("u", "INTER", "Net", "p", "", "c", 0.02);
        network.interstitialEvents.RaiseRevenuePaid("u", info);
        Assert.Equal([info], w.attribution.impressions);
    }

    [Fact]
    public void The_event_log_writes_one_json_object_per_line_in_the_data_folder()
    {
        using var dir = new Kit.TempDir();
        using var w = new KitWorld();
        // This scope closes the log before the file is read back, so that the lines are written
        // out by then.
        using (var log = KitServices.UseDataFolder(dir.path))
        {
            KitServices.analytics.LogEvent("ad_impression", new Dictionary<string, object> { ["value"] = 0.5, ["ad_format"] = "INTER" });
            KitServices.analytics.LogEvent("kr_level_finished");
            KitServices.attribution.SendEvent("10_level_reached");
        }
        var lines = File.ReadAllLines(Path.Combine(dir.path, "analytics.log"));
        // Both services write to the same file; the "service" property tells their lines apart.
        Assert.Equal(3, lines.Length);
        var first = System.Text.Json.JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(("analytics", "ad_impression"), (first.GetProperty("service").GetString(), first.GetProperty("name").GetString()));
        Assert.Equal(0.5, first.GetProperty("fields").GetProperty("value").GetDouble());
        var last = System.Text.Json.JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal(("attribution", "10_level_reached"), (last.GetProperty("service").GetString(), last.GetProperty("name").GetString()));
    }

    [Fact]
    public void The_social_sdk_starts_only_with_an_application_id()
    {
        using (var w = new AnalyticsWorldWithSocial(""))
        {
            Assert.Contains(w.kit.log.Entries, e => e.Message == "[Plinth][CONFIG][Facebook] not init");
            Assert.Equal(0, ((LocalSocialSdk)KitServices.social).activations);
        }
        using (var w = new AnalyticsWorldWithSocial("123"))
        {
            Assert.Equal(1, ((LocalSocialSdk)KitServices.social).activations);
            // The argument says whether the game is shown: false stops time with a scale of 0,
            // true brings it back to 1.
            w.fb.OnHideUnity(false);
            Assert.Equal(0f, w.kit.world.timeScale);
            w.fb.OnHideUnity(true);
            Assert.Equal(1f, w.kit.world.timeScale);
        }
    }

    [Fact]
    public void The_analytics_service_switches_collection_on_after_its_dependency_check()
    {
        using var w = new KitWorld();
        var firebase = new SceneObject("Firebase").AddComponent<FirebaseManager>();
        w.Step();
        // The step starts the manager, whose task may finish on another thread, so it is polled
        // for at most five seconds.
        Assert.True(SpinWait.SpinUntil(() => firebase.initialisation!.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.True(w.analytics.collectionEnabled);
    }

    /// <summary>
    /// A root with the social manager alone. That manager has to start within Instantiate, as the
    /// tests read the activation count without stepping a frame.
    /// </summary>
    private sealed class AnalyticsWorldWithSocial : IDisposable
    {
        public AnalyticsWorldWithSocial(string appId)
        {
            kit = new KitWorld();
            var root = SceneObject.CreateTemplate(KRManager.TEMPLATE_NAME);
            root.AddComponent<KRManager>().krConfig = new KRConfig { FbAppId = appId };
            new SceneObject("FBManager", root.transform).AddComponent<FBManager>();
            fb = SceneObject.Instantiate(root).GetComponent<KRManager>()!.fbManager!;
        }

        public KitWorld kit { get; }
        public FBManager fb { get; }

        public void Dispose() => kit.Dispose();
    }
}
