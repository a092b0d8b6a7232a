/*
 * Checks how a remote document changes the game's settings and how the offline check stops play.
 * Fixture puts a local HTTP server, a RemoteTuning and a PingManager in one harness; a test
 * chooses the server's body or answer mode, calls Fetch, and lets WaitForAnswer step frames until
 * the callback has filled Answers. The outcome is then read from the static GameConfig values, the
 * RemoteTuning flags and the ping manager. The last two tests run without the server, one with no
 * source registered and one with a fake network.
 */
using System.Diagnostics;
using TinyDiner.Desktop;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.Monetization;

public class RemoteTuningTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly Harness H = new();
        public readonly LocalHttpServer Server = new();
        public readonly RemoteTuning Tuning;
        public readonly PingManager Ping;
        public readonly List<bool> Answers = new();

        /// <summary>
        /// The default timeout of 5 s is shorter than the 8 s WaitForAnswer allows, so even a
        /// server that says nothing produces an answer before the wait gives up.
        /// </summary>
        public Fixture(TimeSpan? timeout = null)
        {
            Ping = H.NewObject("PingManager").AddComponent<PingManager>();
            Tuning = H.NewObject("RemoteTuning").AddComponent<RemoteTuning>();
            H.Runtime.Services.Register<IRemoteConfigService>(new RemoteConfigSource(Server.Url, timeout ?? TimeSpan.FromSeconds(5)));
        }

        /// <summary>
        /// Each callback appends its success flag, so the length and order of Answers tell which
        /// fetches were answered and how.
        /// </summary>
        public void Fetch() => Tuning.Fetch(Answers.Add);

        /// <summary>Steps frames until the fetch answered (the answer comes from another thread, so real time counts).</summary>
        public bool WaitForAnswer(int count = 1, double seconds = 8)
        {
            var watch = Stopwatch.StartNew();
            while (Answers.Count < count && watch.Elapsed.TotalSeconds < seconds)
            {
                // The callback arrives while frames are stepped; the short sleep leaves the
                // server's thread time to work.
                H.Step();
                Thread.Sleep(2);
            }
            return Answers.Count >= count;
        }

        public void Dispose()
        {
            Server.Dispose();
            H.Dispose();
        }
    }

    [Fact]
    public void The_document_from_the_server_tunes_the_adverts_the_camera_and_the_network_check()
    {
        using var f = new Fixture();
        f.Server.Body = """{"TimeShowInterAuto": 45, "ProcessStartShowAdsAuto": 25, "OpenCheckNetwork": false, "CameraSetting": "50|45|0~-10|20|-10~9|5|13", "Other": [1]}""";
        // Switched on first so that the document's false has something to turn off; the check is
        // off in a new PingManager.
        f.Ping.SetCheckInterNet(true);
        f.Fetch();
        f.Fetch(); // ignored while the first one runs
        Assert.True(f.WaitForAnswer());
        // Three more frames give a second answer the chance to arrive. The single true in Answers
        // shows that the ignored fetch doesn't run its callback.
        f.H.Step(3);
        Assert.Equal(new[] { true }, f.Answers);
        Assert.Equal(45f, GameConfig.INTER_AUTO_TIME);
        // The document gives a percentage and the game keeps a fraction: 25 becomes 0.25. The
        // interval of 45 is taken over unchanged.
        Assert.Equal(0.25f, GameConfig.INTER_MAP1_PROGRESS_SHOW);
        Assert.Equal("50|45|0~-10|20|-10~9|5|13", GameConfig.CAMERA_SETTING);
        Assert.False(f.Ping.isOpenCheckNetwork);
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, f.H.Runtime.Prefs.GetInt(PingManager.keyOpenCheck, -1));
        Assert.True(RemoteTuning.isFetched);

        // once applied, a fetch answers at once without asking the server
        int asked = f.Server.Requests;
        f.Fetch();
        Assert.Equal(new[] { true, true }, f.Answers);
        Assert.Equal(asked, f.Server.Requests);
    }

    [Fact]
    public void Values_out_of_range_are_refused_and_missing_keys_take_the_registered_defaults()
    {
        using var f = new Fixture();
        // One bad value per key: a zero interval, a percentage of 150 given as text, and a NaN
        // inside the camera string. The fetch still succeeds, and each refusal writes its own log
        // line, three in all.
        f.Server.Body = """{"TimeShowInterAuto": 0, "ProcessStartShowAdsAuto": "150", "CameraSetting": "50|45|0~-10|20|-10~NaN|5|13"}""";
        f.Fetch();
        Assert.True(f.WaitForAnswer());
        // A refused value leaves the built-in one, here 60 s and 0.1. A missing key instead takes
        // the registered default, which the empty document below shows as 90 s and 7 percent.
        Assert.Equal(60f, GameConfig.INTER_AUTO_TIME);
        Assert.Equal(0.1f, GameConfig.INTER_MAP1_PROGRESS_SHOW, 4);
        Assert.Equal("", GameConfig.CAMERA_SETTING);
        Assert.True(f.Ping.isOpenCheckNetwork); // not in the document: the default is on
        Assert.Equal(3, f.H.LogLines.Count(l => l.Contains("refused")));

        using var g = new Fixture();
        g.Server.Body = "{}";
        g.Fetch();
        Assert.True(g.WaitForAnswer());
        Assert.Equal(90f, GameConfig.INTER_AUTO_TIME);
        Assert.Equal(0.07f, GameConfig.INTER_MAP1_PROGRESS_SHOW, 4);
    }

    /// <summary>
    /// Covers broken transport, an error status and replies that are no JSON object. The Status500
    /// row carries a usable value of 5, so it shows that the status alone rejects the reply; "[1,
    /// 2]" is valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData(LocalHttpServer.Mode.Garbage, "{}")]
    [InlineData(LocalHttpServer.Mode.Close, "{}")]
    [InlineData(LocalHttpServer.Mode.Silent, "{}")]
    [InlineData(LocalHttpServer.Mode.Status500, """{"TimeShowInterAuto": 5}""")]
    [InlineData(LocalHttpServer.Mode.Ok, "not json {")]
    [InlineData(LocalHttpServer.Mode.Ok, "[1, 2]")]
    public void A_server_that_answers_garbage_or_nothing_leaves_the_built_in_values(LocalHttpServer.Mode mode, string body)
    {
        // One second keeps the Silent case short, since that one ends only by timeout.
        using var f = new Fixture(TimeSpan.FromSeconds(1));
        f.Server.Answer = mode;
        f.Server.Body = body;
        f.Fetch();
        Assert.True(f.WaitForAnswer());
        Assert.Equal(new[] { false }, f.Answers);
        Assert.Equal(60f, GameConfig.INTER_AUTO_TIME);
        Assert.Equal(0.1f, GameConfig.INTER_MAP1_PROGRESS_SHOW);
        Assert.False(RemoteTuning.isFetched);
        // The registered default for this key is on, but defaults are applied only by a successful
        // fetch, so after a failure the check stays off.
        Assert.False(f.Ping.isOpenCheckNetwork);
        Assert.Contains(f.H.LogLines, l => l.Contains("fetch failed"));
    }

    [Fact]
    public void Without_a_source_the_game_keeps_its_values_and_the_fetch_starts_five_seconds_in()
    {
        using var h = new Harness();
        h.NewObject("RemoteTuning").AddComponent<RemoteTuning>();
        // 4.9 s is just short of the five-second start and the next 0.2 s passes it, which pins
        // the delay from both sides.
        h.RunFor(4.9f);
        Assert.False(RemoteTuning.isFetching);
        h.RunFor(0.2f);
        Assert.True(RemoteTuning.isFetching); // a failed start is not tried again
        Assert.False(RemoteTuning.isFetched);
        Assert.Equal(60f, GameConfig.INTER_AUTO_TIME);
        Assert.Contains(h.LogLines, l => l.Contains("no remote configuration was given"));
    }

    private sealed class Network : INetworkReachability
    {
        public bool Reachable { get; set; } = true;
    }

    [Fact]
    public void Offline_with_the_check_on_the_shield_stops_play_and_the_check_repeats_every_second()
    {
        using var h = new Harness();
        var net = new Network { Reachable = false };
        h.Runtime.Services.Register<INetworkReachability>(net);
        var ping = h.NewObject("PingManager").AddComponent<PingManager>();
        h.Step();
        Assert.False(ping.isOpenCheckNetwork); // off unless asked for
        // Eleven seconds is longer than the ten-second interval between checks, so a check that
        // was on would have raised the shield by now.
        h.RunFor(11f);
        Assert.False(ping.IsShieldShown);

        ping.SetCheckInterNet(true);
        // While play runs, a check comes within 10 s; once the shield is up it repeats each
        // second, hence the limits of 10.1 and 1.1. The repeat has to work with the time scale at
        // 0, so it can't count scaled time.
        Assert.True(h.RunUntil(() => ping.IsShieldShown, 10.1f));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.True(ping.isConnectFalse);
        net.Reachable = true;
        Assert.True(h.RunUntil(() => !ping.IsShieldShown, 1.1f));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        net.Reachable = false;
        Assert.True(h.RunUntil(() => ping.IsShieldShown, 10.1f));
        // Turning the check off while the shield is up has to remove it and restore the time scale
        // within the call, with no frame between; otherwise play would stay frozen with nothing
        // left to release it.
        ping.SetCheckInterNet(false);
        Assert.False(ping.IsShieldShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PingManager.keyOpenCheck, -1));
    }
}
