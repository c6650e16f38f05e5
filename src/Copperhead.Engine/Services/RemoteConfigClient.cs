using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Copperhead.Engine.Services;

/// <summary>
/// Remote configuration over HTTP(S): in-game defaults by key, a fetch of the server's JSON file on a
/// worker thread, activation of the fetched values, and values by key. A fetch ends within its bounds
/// (connecting, the first byte, the whole answer), follows redirects only on its own host, reads only a
/// JSON answer, never comes sooner than the minimum interval after the last one, and honours a server's
/// request to wait (429 with Retry-After). A failed fetch of any kind keeps the values in force. Only the fetch itself runs off the
/// main thread; hand its task to <see cref="MainThreadQueue.ContinueOnMainThread"/> to act on the result.
/// </summary>
public sealed class RemoteConfigClient : IDisposable
{
    /// <summary>The most redirects followed for one fetch.</summary>
    public const int MaxRedirects = 3;

    private const int MaxQuoted = 120;
    private readonly object _gate = new();
    private readonly RemoteConfigOptions _options;
    private readonly HttpClient _http;
    private readonly Func<DateTime> _clock;
    private readonly CancellationTokenSource _closing = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private Task? _inFlight;
    private DateTime _lastRequest = DateTime.MinValue;
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue, "");
    private Uri? _address;

    /// <summary>
    /// A client for <paramref name="options"/>. <paramref name="handler"/> replaces the network stack (the
    /// client then owns it); <paramref name="clock"/> gives the current UTC time (default: the system's).
    /// </summary>
    public RemoteConfigClient(RemoteConfigOptions options, HttpMessageHandler? handler = null, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _clock = clock ?? (() => DateTime.UtcNow);
        // Redirects are followed by hand (see Download), and every wait is bounded by the fetch's own limits.
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = options.ConnectTimeout,
            UseCookies = false,
        };
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
    }

    /// <summary>What is known about the last fetch.</summary>
    public ConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                return _info;
            }
        }
    }

    /// <summary>
    /// Checks on a worker thread that the client can work: a configured, enabled http or https address.
    /// </summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(CheckDependencies);

    /// <summary>The dependency check, answered at once.</summary>
    public DependencyStatus CheckDependencies()
    {
        if (!_options.Enabled)
        {
            return DependencyStatus.Disabled;
        }
        if (string.IsNullOrWhiteSpace(_options.Address))
        {
            return DependencyStatus.Missing;
        }
        if (!UrlOpener.IsAllowed(_options.Address, out var uri))
        {
            return DependencyStatus.Invalid;
        }
        lock (_gate)
        {
            _address = uri;
        }
        return DependencyStatus.Available;
    }

    /// <summary>Registers the in-game defaults (replacing earlier ones); values are kept as invariant text.</summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        lock (_gate)
        {
            _defaults.Clear();
            foreach (var (key, value) in defaults)
            {
                _defaults[key] = Text(value);
            }
        }
    }

    /// <summary>
    /// Fetches the server's values on a worker thread. Values younger than <paramref name="cacheExpiration"/>
    /// are kept without asking; zero always asks. The task ends when values arrived and faults with a
    /// <see cref="RemoteConfigException"/> when none did; a fetch asked for while one runs joins it.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_inFlight is { IsCompleted: false } running)
            {
                return running;
            }
            var now = _clock();
            if (_info.LastFetchStatus == LastFetchStatus.Success && cacheExpiration > TimeSpan.Zero && now - _info.FetchTime < cacheExpiration)
            {
                return Task.CompletedTask;
            }
            if (_address is null)
            {
                return Fail(FetchFailureReason.Error, "the dependency check has not found a usable address");
            }
            var throttleEnd = _info.ThrottledEndTime > now ? _info.ThrottledEndTime : _lastRequest + _options.MinimumFetchInterval;
            if (_lastRequest != DateTime.MinValue && now < throttleEnd)
            {
                return Fail(FetchFailureReason.Throttled, "asked again before " + throttleEnd.ToString("O", CultureInfo.InvariantCulture), throttleEnd);
            }
            _lastRequest = now;
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
            var address = _address;
            _inFlight = Task.Run(() => FetchFromServer(address));
            return _inFlight;
        }
    }

    /// <summary>Makes the last fetched values the ones in force; false when there were none to activate.</summary>
    public bool Activate()
    {
        lock (_gate)
        {
            if (_fetched is null)
            {
                return false;
            }
            _active = _fetched;
            _fetched = null;
            return true;
        }
    }

    /// <summary>The value in force for <paramref name="key"/>: the server's once activated, else the default, else empty.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote) && Fits(remote, key))
            {
                return new ConfigValue(remote, ValueSource.Remote);
            }
            return _defaults.TryGetValue(key, out var fallback) ? new ConfigValue(fallback, ValueSource.Default) : new ConfigValue("", ValueSource.Static);
        }
    }

    /// <summary>Every key known from the defaults and the values in force, sorted.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = new SortedSet<string>(_defaults.Keys, StringComparer.Ordinal);
                keys.UnionWith(_active.Keys);
                return keys.ToList();
            }
        }
    }

    /// <summary>The keys that start with <paramref name="prefix"/>, sorted.</summary>
    public IReadOnlyList<string> GetKeysByPrefix(string prefix) =>
        Keys.Where(k => k.StartsWith(prefix ?? "", StringComparison.Ordinal)).ToList();

    /// <summary>Stops a fetch under way (its task ends cancelled) and lets go of the network.</summary>
    public void Dispose()
    {
        _closing.Cancel();
        _http.Dispose();
    }

    private async Task FetchFromServer(Uri address)
    {
        // One bound for the whole fetch, so a server that stalls or trickles its answer cannot keep it
        // pending: whatever the network does, the fetch ends failed when it runs out.
        using var whole = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        try
        {
            whole.CancelAfter(_options.Timeout);
            var body = await Download(address, whole.Token).ConfigureAwait(false);
            var values = RemoteConfigAnswer.Parse(body, out string problem) ?? throw Failed(FetchFailureReason.Error, problem);
            lock (_gate)
            {
                _fetched = values;
                _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, _clock(), DateTime.MinValue, "");
            }
        }
        catch (RemoteConfigException)
        {
            throw;
        }
        catch (Exception ex) when (_closing.IsCancellationRequested)
        {
            Record(FetchFailureReason.Error, "the client was closed", DateTime.MinValue);
            throw new OperationCanceledException("the client was closed", ex, _closing.Token);
        }
        catch (Exception ex) when (whole.IsCancellationRequested)
        {
            throw Failed(FetchFailureReason.Error, $"no complete answer within {Seconds(_options.Timeout)} s", inner: ex);
        }
        catch (Exception ex)
        {
            // Whatever else goes wrong ends the fetch as failed with its reason, never as pending for ever.
            throw Failed(FetchFailureReason.Error, Describe(ex), inner: ex);
        }
    }

    // Asks the address and follows redirects, but only to http or https on the configured host (never from
    // https down to http): a redirect elsewhere could hand the game another party's values or reach a
    // service that was never meant to be asked. Only a JSON answer is read.
    private async Task<byte[]> Download(Uri address, CancellationToken token)
    {
        var current = address;
        for (int hops = 0; ; hops++)
        {
            using var response = await Ask(current, token).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode))
            {
                if (hops >= MaxRedirects)
                {
                    throw Failed(FetchFailureReason.Error, $"the server answered with more than {MaxRedirects} redirects");
                }
                current = RedirectTarget(address, current, response);
                continue;
            }
            if (response.StatusCode == HttpStatusCode.TooManyRequests || response.StatusCode == HttpStatusCode.ServiceUnavailable && response.Headers.RetryAfter is not null)
            {
                var until = ThrottleEnd(response.Headers.RetryAfter);
                throw Failed(FetchFailureReason.Throttled, $"the server asks to wait until {until.ToString("O", CultureInfo.InvariantCulture)}", until);
            }
            if (!response.IsSuccessStatusCode)
            {
                throw Failed(FetchFailureReason.Error, $"the server answered {(int)response.StatusCode} {Printable(response.ReasonPhrase)}".TrimEnd());
            }
            if (response.Content.Headers.ContentType?.MediaType is { } type && !IsJson(type))
            {
                throw Failed(FetchFailureReason.Error, $"the answer is {Printable(type)}, not JSON");
            }
            return await ReadLimited(response.Content, token).ConfigureAwait(false);
        }
    }

    // The server has the first-byte bound to start answering; the whole fetch's bound goes on counting.
    private async Task<HttpResponseMessage> Ask(Uri address, CancellationToken token)
    {
        using var firstByte = CancellationTokenSource.CreateLinkedTokenSource(token);
        firstByte.CancelAfter(_options.FirstByteTimeout);
        try
        {
            return await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, firstByte.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex) when (firstByte.IsCancellationRequested && !token.IsCancellationRequested)
        {
            throw Failed(FetchFailureReason.Error, $"no answer within {Seconds(_options.FirstByteTimeout)} s of asking", inner: ex);
        }
    }

    private Uri RedirectTarget(Uri configured, Uri current, HttpResponseMessage response)
    {
        string location = response.Headers.NonValidated.TryGetValues("Location", out var values) ? values.ToString().Trim() : "";
        if (location.Length == 0)
        {
            throw Failed(FetchFailureReason.Error, $"the server answered {(int)response.StatusCode} without saying where to");
        }
        if (!Uri.TryCreate(current, location, out var next) || !next.IsAbsoluteUri)
        {
            throw Failed(FetchFailureReason.Error, $"a redirect to \"{Printable(location)}\" is not an address");
        }
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
        {
            throw Failed(FetchFailureReason.Error, $"a redirect to {Printable(next.Scheme)}: was refused (only http and https are followed)");
        }
        if (!string.Equals(next.IdnHost, configured.IdnHost, StringComparison.OrdinalIgnoreCase))
        {
            throw Failed(FetchFailureReason.Error, $"a redirect to another host ({Printable(next.IdnHost)}) was refused");
        }
        if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
        {
            throw Failed(FetchFailureReason.Error, "a redirect from https to plain http was refused");
        }
        return next;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool IsJson(string mediaType) =>
        mediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        || mediaType.Equals("text/json", StringComparison.OrdinalIgnoreCase)
        || mediaType.EndsWith("+json", StringComparison.OrdinalIgnoreCase);

    private string Describe(Exception ex)
    {
        // A connection that does not open within its bound ends as a cancellation of the network stack's own.
        if (ex is OperationCanceledException || ex.InnerException is TimeoutException)
        {
            return $"the server could not be reached within {Seconds(_options.ConnectTimeout)} s";
        }
        if (ex is HttpRequestException or IOException or System.Net.Sockets.SocketException)
        {
            return "the server could not be reached: " + Printable(ex.Message);
        }
        return $"the fetch failed unexpectedly ({ex.GetType().Name}: {Printable(ex.Message)})";
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString(CultureInfo.InvariantCulture);

    // Text from the server (a reason phrase, a header) goes into the failure's description on one line and
    // cut short, so it can neither forge lines of a log nor flood it.
    private static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var sb = new System.Text.StringBuilder(System.Math.Min(text.Length, MaxQuoted));
        foreach (char c in text)
        {
            if (sb.Length >= MaxQuoted)
            {
                sb.Append("...");
                break;
            }
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private async Task<byte[]> ReadLimited(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > _options.MaxAnswerBytes)
        {
            throw Failed(FetchFailureReason.Error, $"the answer is larger than {_options.MaxAnswerBytes} bytes");
        }
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > _options.MaxAnswerBytes)
            {
                throw Failed(FetchFailureReason.Error, $"the answer is larger than {_options.MaxAnswerBytes} bytes");
            }
        }
        return buffer.ToArray();
    }

    private DateTime ThrottleEnd(RetryConditionHeaderValue? retry)
    {
        var now = _clock();
        var wait = retry?.Delta ?? (retry?.Date is { } date ? date.UtcDateTime - now : _options.MinimumFetchInterval);
        if (wait < TimeSpan.Zero)
        {
            wait = TimeSpan.Zero;
        }
        return now + (wait > _options.MaxServerThrottle ? _options.MaxServerThrottle : wait);
    }

    private Task Fail(FetchFailureReason reason, string problem, DateTime throttleEnd = default) =>
        Task.FromException(Failed(reason, problem, throttleEnd));

    private RemoteConfigException Failed(FetchFailureReason reason, string problem, DateTime throttleEnd = default, Exception? inner = null)
    {
        Record(reason, problem, throttleEnd);
        return new RemoteConfigException(reason, problem, inner);
    }

    private void Record(FetchFailureReason reason, string problem, DateTime throttleEnd)
    {
        lock (_gate)
        {
            _info = _info with
            {
                LastFetchStatus = LastFetchStatus.Failure,
                LastFetchFailureReason = reason,
                ThrottledEndTime = reason == FetchFailureReason.Throttled ? throttleEnd : _info.ThrottledEndTime,
                Problem = problem,
            };
        }
    }

    // A server value that cannot be read as its default's kind (a word where a number belongs) is ignored,
    // so the default stays in force instead of a zero.
    private bool Fits(string remote, string key)
    {
        if (!_defaults.TryGetValue(key, out var fallback))
        {
            return true;
        }
        var model = new ConfigValue(fallback, ValueSource.Default);
        var given = new ConfigValue(remote, ValueSource.Remote);
        if (model.IsBoolean && !model.IsNumber)
        {
            return given.IsBoolean;
        }
        return !model.IsNumber || given.IsNumber;
    }

    private static string Text(object value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
