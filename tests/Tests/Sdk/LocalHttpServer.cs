/*
 * Accepts loopback connections and answers each with whatever the handler returns for the parsed
 * request. The constructor starts listening and launches the accept loop, which hands every
 * connection to its own Serve task. Serve reads head and body, records the request, calls the
 * handler, writes the reply and closes the connection. The serving tasks share the Requests list,
 * which is guarded by locking the list itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TinyDiner.Tests.Sdk;

/// <summary>One request as the test server saw it.</summary>
public sealed record SeenRequest(string Method, string Path, Dictionary<string, string> Headers, string Body);

/// <summary>What the test server answers: a status, a body, and ways to misbehave.</summary>
public sealed class Reply
{
    public int Status = 200;
    public byte[] Body = Array.Empty<byte>();
    public string ContentType = "application/json";
    /// <summary>Claims a longer body than it sends, then hangs up (a partial download).</summary>
    public int ClaimExtra;
    /// <summary>Waits this long before answering.</summary>
    public TimeSpan Delay;
    /// <summary>Sends no length, only the body and the end of the connection.</summary>
    public bool NoLength;

    public static Reply Text(string text, int status = 200) => new() { Status = status, Body = Encoding.UTF8.GetBytes(text) };
    public static Reply Bytes(byte[] body) => new() { Body = body, ContentType = "application/octet-stream" };
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 and a free port, one connection per request, for tests of the web clients.</summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so the real number is known only once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<SeenRequest, Reply> handler;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Serving tasks add to this list under its lock, so reads while requests may still arrive need
    /// the same lock, as Count does.
    /// </summary>
    public readonly List<SeenRequest> Requests = new();

    public LocalHttpServer(Func<SeenRequest, Reply> handler)
    {
        this.handler = handler;
        // Started before the constructor returns, so Port and Url can be used at once and early
        // connections wait in the backlog.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url => "http://127.0.0.1:" + Port;

    public int Count { get { lock (Requests) return Requests.Count; } }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes this wait throw, which is how
            // the loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            // Not awaited, so a delayed reply does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Reads one byte at a time up to the blank line, so no byte of the body is
                // swallowed with the head.
                while (!head.ToString().EndsWith("\r\n\r\n"))
                {
                    // Zero bytes means the client closed before finishing its head; nothing is
                    // recorded or answered.
                    if (await stream.ReadAsync(one) == 0) return;
                    head.Append((char)one[0]);
                }
                var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var l in lines.Skip(1))
                {
                    int colon = l.IndexOf(':');
                    if (colon > 0) headers[l[..colon].Trim()] = l[(colon + 1)..].Trim();
                }
                var body = "";
                if (headers.TryGetValue("Content-Length", out var len) && int.Parse(len) > 0)
                {
                    var buf = new byte[int.Parse(len)];
                    // One read may deliver only part of the body, so each read continues at the
                    // offset reached so far.
                    int got = 0;
                    while (got < buf.Length) got += await stream.ReadAsync(buf.AsMemory(got));
                    body = Encoding.UTF8.GetString(buf);
                }
                var seen = new SeenRequest(first[0], first[1], headers, body);
                // Recorded before the handler runs, so a test can see the request even while its
                // reply is still delayed.
                lock (Requests) Requests.Add(seen);
                var reply = handler(seen);
                // Cancelling during the delay throws into the catch below, and the client sees the
                // connection close without an answer.
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, stop.Token);
                var sb = new StringBuilder();
                sb.Append("HTTP/1.1 ").Append(reply.Status).Append(" X\r\n");
                sb.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
                // With a 10 byte body and ClaimExtra 5 the header promises 15, so the client meets
                // the end of the stream 5 bytes early.
                if (!reply.NoLength) sb.Append("Content-Length: ").Append(reply.Body.Length + reply.ClaimExtra).Append("\r\n");
                sb.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()));
                await stream.WriteAsync(reply.Body);
                await stream.FlushAsync();
            }
            catch { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
