/*
 * Runs RemoteConfigClient against a LoopbackConfigServer, whose responder picks an answer by
 * request number, so a test can serve good values first and a fault afterwards. The usual path is
 * to check dependencies, set defaults, fetch, activate and then read values, and the tests look at
 * what is visible between those steps. Failures are checked both on the exception and on
 * client.Info, along with the values that must stay in force. The server's request count shows
 * whether the client really went out to the network. Client and Reply supply the common options
 * and the faulty answers.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Tests.Loopback;

namespace Copperhead.Engine.Tests.Services;

/// <summary>The remote configuration client against a real HTTP server on the loopback address.</summary>
public class RemoteConfigClientTests
{
    /// <summary>
    /// Leaves out config_test_float on purpose of the checks below: after activation that key must
    /// still read its default of 1.0 while the others read from the server.
    /// </summary>
    private const string Good = "{\"entries\": {\"config_test_string\": \"first\", \"config_test_int\": 7, \"config_test_bool\": true}}";

    /// <summary>
    /// The values differ from those in Good and in the sample file, so each read shows which source
    /// it came from. The type of a default also decides which server values fit it.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] Defaults =
    [
        new("config_test_string", "default local string"),
        new("config_test_int", 1),
        new("config_test_float", 1.0),
        new("config_test_bool", false),
    ];

    [Fact]
    public async Task The_sample_file_is_fetched_activated_and_read_by_key_and_kind()
    {
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json(LoopbackConfigServer.SampleFile()));
        using var client = Client(server.Address);
        Assert.Equal(DependencyStatus.Available, await client.CheckDependenciesAsync());
        client.SetDefaults(Defaults);
        Assert.Equal("default local string", client.GetValue("config_test_string").StringValue);

        await client.FetchAsync(TimeSpan.Zero);
        // Fetched values wait for activation.
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
        // The fetch has succeeded, but reads still give the default of 1 until Activate is called.
        Assert.Equal(1L, client.GetValue("config_test_int").LongValue);
        Assert.True(client.Activate());
        // The first call used up the fetched values, so a second one has nothing new to put in
        // force and returns false.
        Assert.False(client.Activate());

        Assert.Equal("served from the sample file", client.GetValue("config_test_string").StringValue);
        Assert.Equal(42L, client.GetValue("config_test_int").LongValue);
        Assert.Equal(2.5, client.GetValue("config_test_float").DoubleValue);
        Assert.True(client.GetValue("config_test_bool").BooleanValue);
        // GameEasy has no default here, so it can only come from the server. A key known to
        // neither side reports Static instead of throwing.
        Assert.Equal(ValueSource.Remote, client.GetValue("GameEasy").Source);
        Assert.Equal(ValueSource.Static, client.GetValue("unknown").Source);
        // The comparison includes order: keys come sorted by character code, so capitals stand
        // before lower-case letters.
        Assert.Equal(new[] { "GameEasy", "ShowGameAds", "config_test_bool", "config_test_float", "config_test_int", "config_test_string" }, client.Keys);
        Assert.Equal(new[] { "config_test_string" }, client.GetKeysByPrefix("config_test_s"));
        // Duration drops the sign, so the check holds whichever of the two times is later.
        Assert.True((DateTime.UtcNow - client.Info.FetchTime).Duration() < TimeSpan.FromMinutes(1));
    }

    /// <summary>
    /// The names select an answer in Reply. Only the 429 counts as throttling; the other faults
    /// share the reason Error.
    /// </summary>
    public static TheoryData<string, FetchFailureReason> Faults => new()
    {
        { "500", FetchFailureReason.Error },
        { "garbage", FetchFailureReason.Error },
        { "wrong shape", FetchFailureReason.Error },
        { "nested value", FetchFailureReason.Error },
        { "too large", FetchFailureReason.Error },
        { "cut off", FetchFailureReason.Error },
        { "timeout", FetchFailureReason.Error },
        { "429", FetchFailureReason.Throttled },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failed_fetch_faults_its_task_says_why_and_keeps_the_values_in_force(string fault, FetchFailureReason reason)
    {
        // Request 0 succeeds so that there are activated values to lose; every later request gets
        // the fault.
        using var server = new LoopbackConfigServer(i => i == 0 ? LoopbackReply.Json(Good) : Reply(fault));
        // Only the hanging server needs a short timeout, since that test has to wait for it to run
        // out. The others keep the 30 s of Client.
        using var client = Client(server.Address, timeout: fault == "timeout" ? TimeSpan.FromSeconds(5) : null);
        await client.CheckDependenciesAsync();
        client.SetDefaults(Defaults);
        await client.FetchAsync(TimeSpan.Zero);
        client.Activate();

        var failing = client.FetchAsync(TimeSpan.Zero);
        // The caller is never held up waiting for the server.
        if (fault == "timeout")
        {
            // The server holds this request open, so a call that returns with the task unfinished
            // shows that FetchAsync did not block until the timeout.
            Assert.False(failing.IsCompleted);
        }
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => failing);
        Assert.Equal(reason, error.Reason);
        Assert.Equal(LastFetchStatus.Failure, client.Info.LastFetchStatus);
        Assert.Equal(reason, client.Info.LastFetchFailureReason);
        Assert.False(string.IsNullOrEmpty(client.Info.Problem));
        // A failed fetch leaves nothing waiting for activation.
        Assert.False(client.Activate());
        // The string and the 7 come from the first, good fetch, and the 1.0 from the defaults,
        // because Good has no float. The failure disturbed neither layer.
        Assert.Equal("first", client.GetValue("config_test_string").StringValue);
        Assert.Equal(7L, client.GetValue("config_test_int").LongValue);
        Assert.Equal(1.0, client.GetValue("config_test_float").DoubleValue);
        if (reason == FetchFailureReason.Throttled)
        {
            // The server asked for 120 s: the next ask is refused without reaching it.
            Assert.InRange(client.Info.ThrottledEndTime, DateTime.UtcNow.AddSeconds(100), DateTime.UtcNow.AddSeconds(130));
            await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));
            // One good request and one answered with 429 make two; a third would mean the client
            // had asked again during the wait.
            Assert.Equal(2, server.Requests);
        }
    }

    /// <summary>
    /// The second value is text that Info.Problem must contain. The times in it follow from the
    /// options set in the test: 1 s to the first byte and 2 s for the whole answer.
    /// </summary>
    public static TheoryData<string, string> Untrusted => new()
    {
        { "headers then nothing", "no complete answer within 2 s" },
        { "a byte a second", "no complete answer within 2 s" },
        { "no answer at all", "no answer within 1 s" },
        { "redirect to file:", "a redirect to file:" },
        { "redirect to javascript:", "a redirect to javascript:" },
        { "redirect to data:", "a redirect to data:" },
        { "redirect to unix:", "a redirect to unix:" },
        { "redirect to ftp:", "a redirect to ftp:" },
        { "redirect to localhost", "a redirect to another host (localhost)" },
        { "redirect loop", "more than 3 redirects" },
        { "invalid UTF-8", "not valid Unicode text" },
        { "lone surrogate", "not valid Unicode text" },
        { "lone surrogate key", "not valid Unicode text" },
        { "image/png", "the answer is image/png, not JSON" },
    };

    [Theory]
    [MemberData(nameof(Untrusted))]
    public async Task An_answer_that_cannot_be_trusted_ends_the_fetch_as_failed_within_its_bound_with_a_reason(string fault, string problem)
    {
        // Declared before it is assigned because the responder reads the server's own port. That
        // works since the responder runs only when a request arrives, after the constructor has
        // returned.
        LoopbackConfigServer? server = null;
        // The trickled body is about 90 bytes at one a second, so bytes keep arriving and only the
        // 2 s limit on the whole answer can end it. The lone surrogates are written as JSON
        // escapes, which are plain ASCII on the wire, so they come to light only when the string
        // is unescaped, unlike the invalid UTF-8 bytes. The loop sends each request to a new path
        // on the same host, so it has to be stopped by counting redirects and not by spotting a
        // repeated address.
        server = new LoopbackConfigServer(i => fault switch
        {
            "headers then nothing" => new LoopbackReply { Body = Good, HangAfterHeaders = true },
            "a byte a second" => new LoopbackReply { Body = Good, Trickle = TimeSpan.FromSeconds(1) },
            "no answer at all" => new LoopbackReply { Hang = true },
            "redirect to file:" => LoopbackReply.Redirect("file:///etc/passwd"),
            "redirect to javascript:" => LoopbackReply.Redirect("javascript:alert(1)"),
            "redirect to data:" => LoopbackReply.Redirect("data:application/json,{\"entries\":{}}"),
            "redirect to unix:" => LoopbackReply.Redirect("unix:/run/docker.sock"),
            "redirect to ftp:" => LoopbackReply.Redirect($"ftp://127.0.0.1:{server!.Port}/remote-config.json"),
            "redirect to localhost" => LoopbackReply.Redirect($"http://localhost:{server!.Port}/remote-config.json"),
            "redirect loop" => LoopbackReply.Redirect($"/hop{i}.json"),
            "invalid UTF-8" => new LoopbackReply { BodyBytes = [.. "{\"entries\": {\"config_test_string\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}}"u8] },
            "lone surrogate" => LoopbackReply.Json("{\"entries\": {\"config_test_string\": \"a\\ud800b\"}}"),
            "lone surrogate key" => LoopbackReply.Json("{\"entries\": {\"config_\\udc00\": 1}}"),
            "image/png" => new LoopbackReply { Body = Good, ContentType = "image/png" },
            _ => throw new ArgumentException(fault),
        });
        // A using variable cannot be assigned after its declaration, so a second variable takes
        // over disposing of the server.
        using var serving = server;
        // The short limits keep the stalling cases quick, and their different lengths and messages
        // let the test tell which one ended the fetch.
        using var client = new RemoteConfigClient(new RemoteConfigOptions
        {
            Address = server.Address,
            MinimumFetchInterval = TimeSpan.Zero,
            ConnectTimeout = TimeSpan.FromSeconds(1),
            FirstByteTimeout = TimeSpan.FromSeconds(1),
            Timeout = TimeSpan.FromSeconds(2),
        });
        await client.CheckDependenciesAsync();
        client.SetDefaults(Defaults);

        var fetch = client.FetchAsync(TimeSpan.Zero);
        if (fault is "headers then nothing" or "a byte a second" or "no answer at all")
        {
            // Fetch pressed again while the server stalls joins the fetch under way, which still ends at its bound.
            Assert.Same(fetch, client.FetchAsync(TimeSpan.Zero));
        }
        // The guard only keeps a broken client from holding the test run: the fetch ends well before it.
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => fetch.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal(FetchFailureReason.Error, error.Reason);
        Assert.Equal(LastFetchStatus.Failure, client.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, client.Info.LastFetchFailureReason);
        Assert.Contains(problem, client.Info.Problem);
        // The exception and Info must tell the same story, so code that shows either one gives the
        // same reason.
        Assert.Equal(error.Message, client.Info.Problem);
        Assert.False(client.Activate());
        Assert.Equal("default local string", client.GetValue("config_test_string").StringValue);
        // A redirect that is refused is never asked for: only the configured address was.
        if (fault.StartsWith("redirect to", StringComparison.Ordinal))
        {
            Assert.Equal(1, server.Requests);
        }
    }

    [Fact]
    public async Task A_redirect_to_another_host_is_refused_and_that_host_never_asked()
    {
        // A second loopback address acts as the other host. It has its own listener and count, and
        // it would answer with valid values, so a client that followed the redirect would be
        // caught by both the count and the string.
        using var other = new LoopbackConfigServer(_ => LoopbackReply.Json("{\"entries\": {\"config_test_string\": \"from elsewhere\"}}"), System.Net.IPAddress.Parse("127.0.0.2"));
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Redirect(other.Address));
        using var client = Client(server.Address);
        await client.CheckDependenciesAsync();
        client.SetDefaults(Defaults);

        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));
        Assert.Contains("a redirect to another host (127.0.0.2)", error.Message);
        Assert.Equal(0, other.Requests);
        Assert.False(client.Activate());
        Assert.Equal("default local string", client.GetValue("config_test_string").StringValue);
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_redirect_on_the_same_host_is_followed_and_its_answer_used(int status)
    {
        LoopbackConfigServer? server = null;
        // The first hop gives only a path, which has to be resolved against the current address,
        // and the second gives a full address on the same host and port. Two hops stay within the
        // limit of 3 redirects.
        server = new LoopbackConfigServer(i => i switch
        {
            0 => LoopbackReply.Redirect("/moved/remote-config.json", status),
            1 => LoopbackReply.Redirect($"http://{server!.Host}:{server.Port}/again.json", status),
            _ => LoopbackReply.Json(Good),
        });
        using var serving = server;
        using var client = Client(server.Address);
        await client.CheckDependenciesAsync();
        client.SetDefaults(Defaults);
        await client.FetchAsync(TimeSpan.Zero);
        Assert.True(client.Activate());
        Assert.Equal("first", client.GetValue("config_test_string").StringValue);
        // The original request and the two redirects make three.
        Assert.Equal(3, server.Requests);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_and_the_defaults_stay()
    {
        // The port was free a moment ago and its listener has been stopped, so the connection is
        // refused at once and no timeout is involved.
        using var client = Client(LoopbackConfigServer.RefusingAddress());
        await client.CheckDependenciesAsync();
        client.SetDefaults(Defaults);
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Error, error.Reason);
        Assert.Contains("could not be reached", client.Info.Problem);
        Assert.Equal("default local string", client.GetValue("config_test_string").StringValue);
    }

    [Fact]
    public async Task Asking_again_within_the_minimum_interval_is_throttled_without_reaching_the_server()
    {
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json(Good));
        // The second fetch below also passes TimeSpan.Zero, which shows that the argument does not
        // override the minimum interval.
        using var client = Client(server.Address, interval: TimeSpan.FromMinutes(5));
        await client.CheckDependenciesAsync();
        await client.FetchAsync(TimeSpan.Zero);
        // Taken after the first fetch, so the end of the five minutes falls slightly before this
        // time plus five. The range from 4 to 5.1 minutes leaves room for that.
        var before = DateTime.UtcNow;

        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, error.Reason);
        Assert.Equal(1, server.Requests);
        Assert.InRange(client.Info.ThrottledEndTime, before.AddMinutes(4), before.AddMinutes(5.1));
        // The values that did arrive can still be activated.
        Assert.True(client.Activate());
        Assert.Equal("first", client.GetValue("config_test_string").StringValue);
    }

    [Fact]
    public async Task A_server_value_that_does_not_fit_its_default_is_ignored_for_the_default()
    {
        // The first two entries cannot be read as the kind of their default, a number and a truth
        // value. The whole number 3 does fit a floating-point default and must be accepted.
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json("{\"entries\": {\"config_test_int\": \"lots\", \"config_test_bool\": \"maybe\", \"config_test_float\": 3}}"));
        using var client = Client(server.Address);
        await client.CheckDependenciesAsync();
        client.SetDefaults(Defaults);
        await client.FetchAsync(TimeSpan.Zero);
        client.Activate();
        Assert.Equal(1L, client.GetValue("config_test_int").LongValue);
        // The source reports Default, so a caller can tell that the server's value was not used.
        Assert.Equal(ValueSource.Default, client.GetValue("config_test_bool").Source);
        Assert.Equal(3.0, client.GetValue("config_test_float").DoubleValue);
    }

    /// <summary>
    /// The last case has a well-formed address, so Disabled comes from the switch alone.
    /// </summary>
    [Theory]
    [InlineData(null, true, DependencyStatus.Missing)]
    [InlineData("ftp://127.0.0.1/config.json", true, DependencyStatus.Invalid)]
    [InlineData("file:///etc/passwd", true, DependencyStatus.Invalid)]
    [InlineData("http://127.0.0.1/config.json", false, DependencyStatus.Disabled)]
    public async Task Without_a_usable_address_the_check_fails_and_no_fetch_is_made(string? address, bool enabled, DependencyStatus status)
    {
        using var client = new RemoteConfigClient(new RemoteConfigOptions { Address = address, Enabled = enabled });
        Assert.Equal(status, await client.CheckDependenciesAsync());
        // Fetching after a failed check still reports through a faulted task with the usual
        // exception type, so callers need no separate path for it.
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Error, error.Reason);
    }

    /// <summary>
    /// The test is not async because an await could resume on another thread, and the thread it
    /// starts on has to play the main thread throughout.
    /// </summary>
    [Fact]
    public void Results_come_back_on_the_main_thread_only_when_the_engine_runs_its_frame()
    {
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json(Good));
        var run = new HeadlessRunner();
        var queue = run.Loop.MainThread;
        Assert.Same(queue, run.Loop.MainThread);
        using var client = Client(server.Address);
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        client.CheckDependencies();
        var fetch = client.FetchAsync(TimeSpan.Zero);
        queue.ContinueOnMainThread(fetch, _ => ranOn = Environment.CurrentManagedThreadId);
        // Blocking here also shows that the fetch completes without the engine running a frame,
        // since this thread is the one that would run it.
        Assert.True(fetch.Wait(TimeSpan.FromSeconds(60)));
        // The continuation is queued some time after the fetch completes, so the test waits for it
        // to appear before checking that it has not run.
        Assert.True(SpinWait.SpinUntil(() => queue.Count > 0, TimeSpan.FromSeconds(60)));
        Assert.Null(ranOn);
        // Stepping one frame drains the queue on the calling thread, and only then is the
        // callback's thread recorded.
        run.Step(0.02f);
        Assert.Equal(mainThread, ranOn);
    }

    /// <summary>
    /// Supplies the faulty answers for the names in Faults. The wrong shape and the nested value
    /// are valid JSON, so they test the check on structure and not the parser. The cut-off answer
    /// goes out raw because Encode would state the true length: it promises 500 bytes, sends only
    /// the start of the object and then closes the connection.
    /// </summary>
    private static LoopbackReply Reply(string fault) => fault switch
    {
        "500" => new LoopbackReply { Status = 500, Body = "oops" },
        "garbage" => LoopbackReply.Json("<html>not json at all"),
        "wrong shape" => LoopbackReply.Json("[1, 2, 3]"),
        "nested value" => LoopbackReply.Json("{\"entries\": {\"config_test_string\": {\"deep\": 1}}}"),
        "too large" => LoopbackReply.Json("{\"entries\": {\"config_test_string\": \"" + new string('x', 70_000) + "\"}}"),
        "cut off" => new LoopbackReply { Raw = "HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n{\"entries\": {"u8.ToArray() },
        "timeout" => new LoopbackReply { Hang = true },
        "429" => new LoopbackReply { Status = 429, RetryAfter = "120" },
        _ => throw new ArgumentException(fault),
    };

    // The timeout is long enough for a loopback answer on a busy machine, except where a test waits for it
    // to run out.
    private static RemoteConfigClient Client(string address, TimeSpan? interval = null, TimeSpan? timeout = null) => new(new RemoteConfigOptions
    {
        Address = address,
        Timeout = timeout ?? TimeSpan.FromSeconds(30),
        MinimumFetchInterval = interval ?? TimeSpan.Zero,
    });
}
