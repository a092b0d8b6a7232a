#nullable enable
using System.Net;

namespace NivraSdk;

/// <summary>What came back from one request: the status and body, or why there is none.</summary>
public sealed class HttpAnswer
{
    /// <summary>HTTP status; 0 when no reply came (no connection, time-out, refused).</summary>
    public int status;
    public byte[] body = Array.Empty<byte>();
    /// <summary>Why the request failed, for the log; none when a reply came.</summary>
    public string? error;
    /// <summary>The reply was larger than the cap and was refused.</summary>
    public bool tooLarge;
    public bool HasReply => error == null;
    public bool IsSuccess => HasReply && status >= 200 && status < 300;
}

/// <summary>
/// The SDK's HTTP: requests on a worker with a time-out and a cap on the reply's size (a larger
/// reply is refused, never read whole), polled from the frame loop through the task. Only http
/// and https addresses are sent.
/// </summary>
public static class NivraHttp
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        AutomaticDecompression = DecompressionMethods.None,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    public static bool IsWebAddress(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Sends the request; <paramref name="progress"/> (0..1) is set while the body comes, when its length is known.</summary>
    public static async Task<HttpAnswer> Send(HttpRequestMessage request, int timeoutSeconds, long maxBytes, Action<float>? progress = null, Stream? into = null)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var answer = new HttpAnswer { status = (int)response.StatusCode };
            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes) return Refused(answer, maxBytes);
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var sink = into ?? new MemoryStream();
            var chunk = new byte[81920];
            long total = 0;
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (total > maxBytes) return Refused(answer, maxBytes);
                await sink.WriteAsync(chunk.AsMemory(0, read), cancel.Token).ConfigureAwait(false);
                if (length > 0) progress?.Invoke((float)total / length.Value);
            }
            if (length != null && total != length.Value)
                return new HttpAnswer { status = answer.status, error = "the reply ended after " + total + " of " + length.Value + " bytes" };
            if (into == null) answer.body = ((MemoryStream)sink).ToArray();
            return answer;
        }
        catch (OperationCanceledException) { return new HttpAnswer { error = "timed out after " + timeoutSeconds + " s" }; }
        catch (HttpRequestException e) { return new HttpAnswer { error = e.Message }; }
        catch (IOException e) { return new HttpAnswer { error = e.Message }; }
    }

    private static HttpAnswer Refused(HttpAnswer answer, long maxBytes) =>
        new() { status = answer.status, tooLarge = true, error = "the reply is larger than " + maxBytes + " bytes" };
}
