/*
 * Answers requests on a loopback port so that a test can put client code through a real connection
 * that succeeds, fails or hangs. The constructor starts the listener and runs Serve in the
 * background; Serve accepts connections and gives each to a Handle task, which reads the headers
 * and then replies as Answer says. Answer and Body are read when the reply is made, so a test can
 * change them between requests. Dispose cancels both loops through one shared token and closes the
 * connections kept open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TinyDiner.Tests;

/// <summary>
/// A real HTTP server on 127.0.0.1 (a free port) for one test. <see cref="Answer"/> decides what
/// each request hears: a status and a body, garbage, a closed connection, or silence.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public enum Mode { Ok, Status500, Garbage, Close, Silent }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Handle tasks add to this list from pool threads while Dispose walks it, so both take the
    /// lock.
    /// </summary>
    private readonly List<TcpClient> held = new();
    public Mode Answer = Mode.Ok;
    public string Body = "{}";
    public int Requests;

    public LocalHttpServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/remote.json";

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                // Zero bytes means the client closed its sending side before the headers ended, so
                // no more will come.
                if (n == 0) break;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            switch (Answer)
            {
                case Mode.Silent:
                    lock (held) held.Add(client); // keep it open, say nothing
                    return;
                case Mode.Close:
                    client.Close();
                    return;
                case Mode.Garbage:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("\u0001\u0002 not http at all \r\n\r\n"));
                    break;
                default:
                    var body = Encoding.UTF8.GetBytes(Body);
                    var status = Answer == Mode.Status500 ? "500 Internal Server Error" : "200 OK";
                    // The length counts encoded bytes, not characters: a body of "é" is announced
                    // as 2.
                    var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(body);
                    break;
            }
            client.Close();
        }
        catch (Exception) { client.Dispose(); }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
