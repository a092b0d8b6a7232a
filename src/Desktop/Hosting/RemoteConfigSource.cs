using System.Net.NetworkInformation;
using System.Text.Json;
using TinyDiner.Engine;

namespace TinyDiner.Desktop;

/// <summary>
/// The remote configuration as a JSON object of the remote keys, read from an http(s) URL or a
/// file. Strings, numbers and bools are taken; anything else in the document is left out. The
/// answer is at most <see cref="MaxBytes"/> long and must come within the time-out.
/// </summary>
public sealed class RemoteConfigSource : IRemoteConfigService
{
    public const int MaxBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly string location;
    private readonly TimeSpan timeout;

    public RemoteConfigSource(string location, TimeSpan? timeout = null)
    {
        this.location = location;
        this.timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>True for an http or https URL; anything without "://" is a file path.</summary>
    public static bool IsWebAddress(string location) =>
        Uri.TryCreate(location, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>What is wrong with a location given on the command line, or null.</summary>
    public static string? Problem(string location)
    {
        if (string.IsNullOrWhiteSpace(location)) return "needs a URL or a file";
        if (!location.Contains("://", StringComparison.Ordinal)) return null;
        if (!Uri.TryCreate(location, UriKind.Absolute, out var uri)) return "is not a URL";
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.IsFile ? null : "must be an http, https or file URL";
    }

    public Task<RemoteFetch> FetchAsync() => Task.Run(FetchCore);

    private async Task<RemoteFetch> FetchCore()
    {
        try
        {
            string text;
            if (IsWebAddress(location)) text = await Download(new Uri(location));
            else
            {
                var path = Uri.TryCreate(location, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : location;
                var info = new FileInfo(path);
                if (!info.Exists) return RemoteFetch.Failed("no such file");
                if (info.Length > MaxBytes) return RemoteFetch.Failed($"the file is longer than {MaxBytes} bytes");
                text = await File.ReadAllTextAsync(path);
            }
            return Parse(text);
        }
        catch (OperationCanceledException) { return RemoteFetch.Failed($"no answer within {timeout.TotalSeconds:0} s"); }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return RemoteFetch.Failed(e.Message);
        }
    }

    private async Task<string> Download(Uri uri)
    {
        using var http = new HttpClient { Timeout = timeout };
        using var cts = new CancellationTokenSource(timeout);
        using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength > MaxBytes) throw new InvalidDataException($"the answer is longer than {MaxBytes} bytes");
        await using var body = await response.Content.ReadAsStreamAsync(cts.Token);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await body.ReadAsync(chunk, cts.Token)) > 0)
        {
            if (buffer.Length + n > MaxBytes) throw new InvalidDataException($"the answer is longer than {MaxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The values of a JSON object document; anything that is not one is a failed fetch.</summary>
    public static RemoteFetch Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return RemoteFetch.Failed("the document is not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                }
            }
            return new RemoteFetch { Success = true, Values = values };
        }
        catch (JsonException e) { return RemoteFetch.Failed("the document is not JSON: " + e.Message); }
    }

    /// <summary>The location for the log: a URL without its query, or the file name.</summary>
    public static string Describe(string location) =>
        IsWebAddress(location) && Uri.TryCreate(location, UriKind.Absolute, out var uri)
            ? uri.GetLeftPart(UriPartial.Path)
            : Path.GetFileName(location);
}

/// <summary>The machine's network state as the system reports it.</summary>
public sealed class NetworkReachability : INetworkReachability
{
    public bool Reachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return true; }
        }
    }
}
