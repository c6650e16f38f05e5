using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Copperhead.Tests.Loopback;

/// <summary>One answer of the loopback server.</summary>
internal sealed record LoopbackReply
{
    public int Status { get; init; } = 200;
    public string Body { get; init; } = "";
    /// <summary>
    /// Null leaves the Retry-After header out of the answer.
    /// </summary>
    public string? RetryAfter { get; init; }

    /// <summary>Bytes sent as they stand instead of a proper HTTP answer.</summary>
    public byte[]? Raw { get; init; }

    /// <summary>Keeps the connection open without answering.</summary>
    public bool Hang { get; init; }

    /// <summary>Sends the headers (promising the body's length) and then nothing, keeping the connection open.</summary>
    public bool HangAfterHeaders { get; init; }

    /// <summary>Sends the headers, then the body one byte at a time, this long apart.</summary>
    public TimeSpan? Trickle { get; init; }

    public string ContentType { get; init; } = "application/json";

    /// <summary>Where a redirect (a 3xx status) points.</summary>
    public string? Location { get; init; }

    /// <summary>The body as bytes, sent as they stand (invalid UTF-8 included) instead of <see cref="Body"/>.</summary>
    public byte[]? BodyBytes { get; init; }

    public static LoopbackReply Json(string body) => new() { Body = body };

    public static LoopbackReply Redirect(string location, int status = 302) => new() { Status = status, Location = location };
}

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, answering each request with what the test's responder
/// gives for it (by the request's number, from 0). It counts the requests it saw.
/// </summary>
internal sealed class LoopbackConfigServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<int, LoopbackReply> _respond;
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    /// <summary>A server on <paramref name="address"/> (default 127.0.0.1; any 127.x.y.z is the loopback too).</summary>
    public LoopbackConfigServer(Func<int, LoopbackReply> respond, IPAddress? address = null)
    {
        _respond = respond;
        _listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Address => $"http://{Host}:{Port}/remote-config.json";

    public string Host => ((IPEndPoint)_listener.LocalEndpoint).Address.ToString();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An address where nothing listens: connecting is refused.</summary>
    public static string RefusingAddress()
    {
        // Binds a port only to learn a free number, then releases it so that connecting there
        // finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/remote-config.json";
    }

    /// <summary>The repository's sample configuration file.</summary>
    public static string SampleFile()
    {
        // Climbs from the test binaries towards the drive root, so it works from any build output
        // folder inside the repository. Parent is null at the root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "content", "remote", "remote-config.json");
            if (File.Exists(path))
            {
                return File.ReadAllText(path);
            }
        }
        throw new FileNotFoundException("content/remote/remote-config.json not found");
    }

    public void Dispose()
    {
        // Cancelling wakes the pending accept and the hanging replies, which then end through
        // their exception filters.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // These exceptions are how a stopped listener shows itself, so the loop ends
                // quietly.
                return;
            }
            // Increment returns the new count, so the first request gets 1 - 1 = 0. Counting here
            // rather than in the task keeps the numbers in the order of acceptance.
            int index = Interlocked.Increment(ref _requests) - 1;
            _ = Task.Run(() => Serve(connection, _respond(index)));
        }
    }

    private async Task Serve(TcpClient connection, LoopbackReply reply)
    {
        using (connection)
        {
            try
            {
                var stream = connection.GetStream();
                await ReadRequest(stream);
                if (reply.Hang)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }
                byte[] bytes = reply.Raw ?? Encode(reply);
                int head = bytes.AsSpan().IndexOf("\r\n\r\n"u8) + 4;
                if (reply.HangAfterHeaders)
                {
                    await stream.WriteAsync(bytes.AsMemory(0, head), _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }
                if (reply.Trickle is { } gap)
                {
                    await stream.WriteAsync(bytes.AsMemory(0, head), _stop.Token);
                    for (int i = head; i < bytes.Length; i++)
                    {
                        await stream.WriteAsync(bytes.AsMemory(i, 1), _stop.Token);
                        await stream.FlushAsync(_stop.Token);
                        await Task.Delay(gap, _stop.Token);
                    }
                    return;
                }
                await stream.WriteAsync(bytes, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task ReadRequest(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        // Waits for the blank line that ends the request head. Searching all the text so far, not
        // just the latest read, finds a marker split across two reads. A request body would not be
        // waited for.
        while (!seen.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0)
            {
                return;
            }
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    private static byte[] Encode(LoopbackReply reply)
    {
        byte[] body = reply.BodyBytes ?? Encoding.UTF8.GetBytes(reply.Body);
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(reply.Status == 200 ? "OK" : "Status").Append("\r\n");
        head.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
        if (reply.Location is not null)
        {
            head.Append("Location: ").Append(reply.Location).Append("\r\n");
        }
        head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
        if (reply.RetryAfter is not null)
        {
            head.Append("Retry-After: ").Append(reply.RetryAfter).Append("\r\n");
        }
        head.Append("Connection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }
}
