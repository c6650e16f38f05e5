using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Copperhead.Engine.Services;

/// <summary>
/// Remote configuration over HTTP(S): in-game defaults by key, a fetch of the server's JSON file on a
/// worker thread, activation of the fetched values, and values by key. Requests time out, never come
/// sooner than the minimum interval after the last one, and honour a server's request to wait (429 with
/// Retry-After). A failed fetch of any kind keeps the values in force. Only the fetch itself runs off the
/// main thread; hand its task to <see cref="MainThreadQueue.ContinueOnMainThread"/> to act on the result.
/// </summary>
public sealed class RemoteConfigClient : IDisposable
{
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
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            ConnectTimeout = options.Timeout,
            UseCookies = false,
        };
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = options.Timeout };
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
        try
        {
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, _closing.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.TooManyRequests || response.StatusCode == HttpStatusCode.ServiceUnavailable && response.Headers.RetryAfter is not null)
            {
                var until = ThrottleEnd(response.Headers.RetryAfter);
                throw Failed(FetchFailureReason.Throttled, $"the server asks to wait until {until.ToString("O", CultureInfo.InvariantCulture)}", until);
            }
            if (!response.IsSuccessStatusCode)
            {
                throw Failed(FetchFailureReason.Error, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            var body = await ReadLimited(response.Content).ConfigureAwait(false);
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
        catch (OperationCanceledException) when (_closing.IsCancellationRequested)
        {
            Record(FetchFailureReason.Error, "the client was closed", DateTime.MinValue);
            throw;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or TimeoutException or IOException or ObjectDisposedException)
        {
            string what = ex is TaskCanceledException or TimeoutException ? $"no answer within {_options.Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s" : "the server could not be reached: " + ex.Message;
            throw Failed(FetchFailureReason.Error, what, inner: ex);
        }
    }

    private async Task<byte[]> ReadLimited(HttpContent content)
    {
        if (content.Headers.ContentLength > _options.MaxAnswerBytes)
        {
            throw Failed(FetchFailureReason.Error, $"the answer is larger than {_options.MaxAnswerBytes} bytes");
        }
        await using var stream = await content.ReadAsStreamAsync(_closing.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, _closing.Token).ConfigureAwait(false)) > 0)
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
