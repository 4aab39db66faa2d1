/*
 * Checks what an analytics session holds, when it is posted and how the reply comes back. Frames
 * and game calls fill the session; pausing or quitting the world then posts it as JSON and drops
 * it. A reply may finish on another thread, but its completion is raised on the main thread, in a
 * later frame unless the game is quitting. Most of the tests answer through the scripted sender,
 * and one sends a real request to a local listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Kestrune.Engine;
using Kestrune.Plinth;
using Xunit;

namespace Kestrune.Tests.Analytics;

public class SessionTests
{
    /// <summary>
    /// Keeps the order of the JSON, so a comparison with the result checks the order of the fields
    /// as well as their names.
    /// </summary>
    private static string[] Names(JsonElement o)
    {
        var list = new List<string>();
        foreach (var p in o.EnumerateObject()) list.Add(p.Name);
        return [.. list];
    }

    [Fact]
    public void Going_to_the_background_posts_the_session_with_its_levels_ads_and_frame_rates()
    {
        using var w = new AnalyticsWorld();
        // These ten frames are counted apart as loading: they are missing from the 140 behind
        // time_no_ads, and at about 0.17 s they still leave time_load at 0.
        w.Step(10); // the load frames
        w.krManager.OnGameStarted(1);
        w.analytics.AddCustomEvent(4, 1);
        w.analytics.AddCustomEvent(6, 1);
        w.Step(120);
        w.krManager.OnGameFinished(true);
        w.analytics.AddInterstitialAdData(new AdData { revenue = 0.01f, ad_unit_id = "inter", network_name = "Net" });
        w.analytics.RewardedShow();
        w.krManager.OnGameStarted(2);
        w.Step(20);
        w.krManager.OnGameFinished(false);

        // The post is made inside this call; no frame is stepped before it is read.
        w.world.SetPaused(true);

        var post = Assert.Single(w.sender.posts);
        Assert.Equal(AnalyticsWorld.Address + "6/analytics/session", post.url);
        Assert.Equal("application/json", post.headers["Content-Type"]);
        var app = w.sender.Body(0);
        Assert.Equal(
            ["device_key", "device_platform", "device_advertising_id", "device_model", "device_os_version", "device_memory_size",
             "device_processor_count", "device_processor_frequency", "device_processor_type", "game_key", "game_version",
             "game_ab_testing", "sdk_version", "session"],
            Names(app));
        Assert.Equal(2, app.GetProperty("device_platform").GetInt32());
        Assert.Equal("kestrune-test", app.GetProperty("game_key").GetString());
        // Follows from the fixture's draw of 0.5.
        Assert.Equal("1-A", app.GetProperty("game_ab_testing").GetString());
        Assert.Equal(KRConfig.VERSION, app.GetProperty("sdk_version").GetString());

        var s = app.GetProperty("session");
        var key = s.GetProperty("key").GetString()!;
        Assert.True(Guid.TryParseExact(key, "D", out _));
        // In the "D" layout eight digits, a dash, four digits and a dash come first, so index 14
        // is the version digit; 4 marks a random identifier.
        Assert.Equal('4', key[14]);
        // The first number counts levels still open. Both levels were finished, so it is 0 here,
        // with one win and one loss.
        Assert.Equal((0, 1, 1), (s.GetProperty("nb_start").GetInt32(), s.GetProperty("nb_win").GetInt32(), s.GetProperty("nb_lose").GetInt32()));
        Assert.True(s.GetProperty("is_first").GetBoolean());
        Assert.Equal("TENJIN", s.GetProperty("mmp").GetString());
        Assert.Equal("APPLOVIN", s.GetProperty("mediation").GetString());
        Assert.Equal(60, s.GetProperty("fps").GetInt32());
        Assert.Equal(60, s.GetProperty("fps_no_ads").GetInt32());
        Assert.Equal(0, s.GetProperty("fps_ads").GetInt32());
        // 120 + 20 frames make 2.33 s, given in whole seconds.
        Assert.Equal(2, s.GetProperty("time_no_ads").GetInt32()); // 140 frames
        Assert.Equal(0, s.GetProperty("time_load").GetInt32());
        // In milliseconds: 10 + 120 + 20 frames make 2500, and leaving out the first frame's 16.7
        // gives about 2483.
        Assert.InRange(s.GetProperty("playtime").GetInt32(), 2470, 2490); // from the first frame on

        var games = s.GetProperty("games");
        Assert.Equal(2, games.GetArrayLength());
        Assert.Equal((1, "WIN"), (games[0].GetProperty("level").GetInt32(), games[0].GetProperty("status").GetString()));
        // 120 frames are 2000 ms; the second level's 20 frames are about 333 ms.
        Assert.InRange(games[0].GetProperty("playtime").GetInt32(), 1990, 2010);
        Assert.Equal("LOSE", games[1].GetProperty("status").GetString());
        Assert.InRange(games[1].GetProperty("playtime").GetInt32(), 325, 340);

        var events = s.GetProperty("events");
        Assert.Equal(1, events.GetProperty("custom_event_4").GetInt32());
        Assert.Equal(1, events.GetProperty("custom_event_6").GetInt32());
        Assert.Equal(1, events.GetProperty("rewarded_show").GetInt32());
        var ad = Assert.Single(s.GetProperty("ads_interstitial").EnumerateArray().ToArray());
        Assert.Equal("Net", ad.GetProperty("network_name").GetString());
        // RewardedShow raises a counter and no more; a record in this list needs ad data of its
        // own.
        Assert.Equal(0, s.GetProperty("ads_rewarded").GetArrayLength());
        Assert.Equal(0, s.GetProperty("inApps").GetArrayLength());

        // The session was dropped; the completion waits for a frame on the main thread.
        Assert.Empty(w.analytics.games);
        w.sender.replies[0].SetResult(new RequestResult(RequestResultKind.Success, post.url, "", "{}", 200));
        Assert.Empty(w.completions);
        w.Step();
        Assert.True(Assert.Single(w.completions).isSuccess);
    }

    [Fact]
    public void Quitting_mid_level_posts_the_level_as_started_and_completes_before_the_quit_returns()
    {
        using var w = new AnalyticsWorld();
        // No frame follows a quit, so a reply that came later could not be delivered.
        w.sender.completeAtOnce = true;
        w.Step(20);
        w.krManager.OnGameStarted(3);
        w.Step(60);
        w.world.Quit();

        var s = w.sender.Body(0).GetProperty("session");
        // A level neither won nor lost is sent as it stands: status START, with the 60 frames
        // played so far as 1000 ms.
        Assert.Equal(1, s.GetProperty("nb_start").GetInt32());
        var game = Assert.Single(s.GetProperty("games").EnumerateArray().ToArray());
        Assert.Equal("START", game.GetProperty("status").GetString());
        Assert.InRange(game.GetProperty("playtime").GetInt32(), 990, 1010);
        Assert.Single(w.completions);
    }

    [Fact]
    public void Coming_back_opens_a_new_session_and_the_absence_does_not_drag_the_frame_rate_down()
    {
        using var w = new AnalyticsWorld();
        w.sender.completeAtOnce = true;
        w.Step(70);
        w.world.SetPaused(true);
        w.Step(30, 0.1f); // the desktop keeps stepping while minimised
        // Moves the clock a minute ahead just for the return, so the absence looks sixty seconds
        // long without any waiting.
        using (Clock.Use(() => DateTimeOffset.UtcNow.AddSeconds(60))) w.world.SetPaused(false);
        w.Step(1, 60f); // the first frame back spans the absence (clamped by the world)
        w.Step(120);
        w.world.SetPaused(true);

        Assert.Equal(2, w.sender.posts.Count);
        var first = w.sender.Body(0).GetProperty("session");
        var second = w.sender.Body(1).GetProperty("session");
        Assert.NotEqual(first.GetProperty("key").GetString(), second.GetProperty("key").GetString());
        Assert.Equal(60, second.GetProperty("fps_no_ads").GetInt32());
        // The 120 frames since the return make two seconds; the third comes from the 60 counted
        // before the pause, the first 70 less ten load frames. The total thus runs on across
        // sessions.
        Assert.Equal(3, second.GetProperty("time_no_ads").GetInt32()); // 60 + 120 frames of 1/60 s
        Assert.Equal(60, second.GetProperty("fps").GetInt32());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("not an address")]
    public void Without_a_usable_address_nothing_is_sent(string? address)
    {
        using var w = new AnalyticsWorld(address: address);
        w.Step(5);
        w.krManager.OnGameStarted(1);
        w.world.SetPaused(true);
        w.world.Quit();
        Assert.Empty(w.sender.posts);
        // The levels are cleared even though nothing was posted, so they do not pile up in a game
        // without an address.
        Assert.Empty(w.analytics.games);
        Assert.Empty(w.completions);
    }

    [Fact]
    public void The_shipped_configuration_has_no_games_service_address()
    {
        // Five steps up lead from the build output folder, through the test project and the tests
        // folder, to the root that holds src.
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Kestrune.Content", "assets", "KRConfigData.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // A missing key counts the same as an empty value.
        var address = doc.RootElement.TryGetProperty(KitServiceSettings.GAMES_SERVICE_ADDRESS, out var a) ? a.GetString() : "";
        Assert.True(string.IsNullOrEmpty(address));
    }

    [Fact]
    public void A_real_post_reaches_a_local_listener_and_completes_on_the_main_thread()
    {
        // Port 0 lets the system pick a free port. HttpListener needs a definite number in its
        // prefix, so the port is read here and released before the listener starts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Carries the request from the worker thread to the test's thread.
        var seenQueue = new System.Collections.Concurrent.ConcurrentQueue<(string, string, string?, string)>();
        _ = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            using var reader = new StreamReader(ctx.Request.InputStream, ctx.Request.ContentEncoding);
            var seen = (ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, await reader.ReadToEndAsync());
            ctx.Response.StatusCode = 200;
            ctx.Response.Close();
            // Queued after the response is closed, so once the test sees the request the reply is
            // already on its way.
            seenQueue.Enqueue(seen);
        });

        using var w = new AnalyticsWorld(address: $"http://127.0.0.1:{port}/v");
        var mainThread = Environment.CurrentManagedThreadId;
        var completedOn = -1;
        w.analytics.OnSessionSent += _ => completedOn = Environment.CurrentManagedThreadId;
        // Has to replace the scripted sender before the pause makes the post.
        w.krManager.requestManager!.sender = new HttpRequestSender();
        w.Step(3);
        w.analytics.AddCustomEvent(0, 1);
        w.world.SetPaused(true);

        // Spun, not awaited: the world belongs to this thread.
        Assert.True(SpinWait.SpinUntil(() => !seenQueue.IsEmpty, TimeSpan.FromSeconds(10)), "the listener got no request");
        seenQueue.TryDequeue(out var seen);
        var (method, path, type, body) = seen;
        Assert.Equal(("POST", "/v6/analytics/session"), (method, path));
        // A prefix check, since a charset may follow the media type.
        Assert.StartsWith("application/json", type);
        Assert.Equal(1, JsonDocument.Parse(body).RootElement.GetProperty("session").GetProperty("events").GetProperty("custom_event_0").GetInt32());

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The reply arrives on another thread but is handed over during a frame, so the loop
        // alternates a short sleep with a step until the deadline.
        while (w.completions.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            w.Step();
        }
        Assert.True(Assert.Single(w.completions).isSuccess);
        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void A_failed_post_is_dropped_and_logged_only_with_the_request_log_on()
    {
        // Switches on the log category that both request lines checked below belong to.
        using var w = new AnalyticsWorld(c => c.activeLogs = KRConfig.KRLogCategories.KitRequests);
        w.Step(3);
        w.world.SetPaused(true);
        w.sender.replies[0].SetResult(new RequestResult(RequestResultKind.ConnectionError, w.sender.posts[0].url, "refused", "", 0));
        w.Step();
        Assert.False(Assert.Single(w.completions).isSuccess);
        // Just the start is compared, because the body holds values that change from run to run,
        // such as the session key.
        Assert.Contains(w.kit.log.Entries, e => e.Message.StartsWith("[Plinth - Request][POST] " + w.sender.posts[0].url + " = {", StringComparison.Ordinal));
        Assert.Contains(w.kit.log.Entries, e => e.Message == "[Plinth - Request]][ERROR] " + w.sender.posts[0].url + " refused");
        // Coming back and running frames gives a retry the chance to show itself.
        w.world.SetPaused(false);
        w.Step(3);
        Assert.Single(w.sender.posts); // no retry
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(64)]
    [InlineData(1000)]
    public void Custom_event_ids_out_of_range_are_logged_and_not_counted(int id)
    {
        using var w = new AnalyticsWorld();
        w.analytics.AddCustomEvent(id, 1);
        // A refused id must not leave a counter behind, not even one at zero.
        Assert.Empty(w.analytics.events);
        Assert.Contains(w.kit.log.Entries, e => e.Level == LogLevel.Error
            && e.Message == "[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included");
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(63, 1)]
    public void Custom_event_ids_in_range_add_to_their_counter(int id, int amount)
    {
        using var w = new AnalyticsWorld();
        w.analytics.AddCustomEvent(id, amount);
        w.analytics.AddCustomEvent(id, amount);
        // Amounts add up under one name per id: id 0 with 2 sent twice reads 4, and id 63, the
        // highest allowed, with 1 reads 2.
        Assert.Equal(2 * amount, w.analytics.events["custom_event_" + id]);
    }
}
