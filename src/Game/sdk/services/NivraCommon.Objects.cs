using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>A downloaded or decoded picture: its encoded bytes and, for PNG, its size.</summary>
public sealed class NivraTexture
{
    public string url;
    public byte[] data;
    public int width, height;
    /// <summary>Sprite id under which it is registered for drawing, once it is.</summary>
    public string spriteId;
}

// Object creation, random numbers, preferences, device, links and images.
public static partial class NivraCommon
{
    public const float DownloadTimeout = 15f;
    public const int MaxImageBytes = 16 * 1024 * 1024;
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(DownloadTimeout) };
    private static readonly string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");

    // ---- objects ----

    /// <summary>A copy of a template as a child of <paramref name="parent"/>, at zero local position and unit scale.</summary>
    public static SceneObject CreateObject(SceneObject template, Transform parent, bool autoActive = true)
    {
        if (template == null) return null;
        var go = SceneObjectCloner.Instantiate(template, parent);
        return Place(go, autoActive);
    }

    /// <summary>The same from a template path of the runtime's templates ("UI/Rows/…"); none when the path is unknown.</summary>
    public static SceneObject CreateObject(string templatePath, Transform parent, bool autoActive = true)
    {
        var go = Rt.Templates.Instantiate(templatePath, parent);
        return go == null ? null : Place(go, autoActive);
    }

    public static T CreateObject<T>(SceneObject template, Transform parent, bool autoActive = true) where T : class =>
        CreateObject(template, parent, autoActive)?.GetComponent<T>();

    public static T CreateObject<T>(string templatePath, Transform parent, bool autoActive = true) where T : class =>
        CreateObject(templatePath, parent, autoActive)?.GetComponent<T>();

    private static SceneObject Place(SceneObject go, bool autoActive)
    {
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        if (autoActive) go.SetActive(true);
        return go;
    }

    public static void SetParent(Transform tranChild, Transform tranParent)
    {
        if (tranChild == null) return;
        tranChild.SetParent(tranParent, false);
        tranChild.LocalPosition = Vector3.Zero;
        tranChild.LocalScale = Vector3.One;
        tranChild.SceneObject.SetActive(true);
    }

    // ---- random numbers (all from the runtime's seeded source) ----

    public static int RandomIntNumber(int from, int to) => Rt.Random.Range(from, to);

    public static float RandomDoubleNumber(float from, float to) => Rt.Random.Range(from, to);

    /// <summary>The integers from, from+1, … (<paramref name="to"/> of them) shuffled; the first <paramref name="take"/> of them.</summary>
    public static List<int> RandomListIntNumber(int from, int to, int take)
    {
        var list = new List<int>(Math.Max(0, to));
        for (int i = 0; i < to; i++) list.Add(from + i);
        var r = Fresh();
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = r.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        if (take < list.Count) list.RemoveRange(Math.Max(0, take), list.Count - Math.Max(0, take));
        return list;
    }

    // A generator of its own, seeded from the runtime's source so a seed still reproduces a run.
    private static Random Fresh() => new(Rt.Random.Range(int.MinValue, int.MaxValue));

    public static Vector3 GetRandomVector3ByRange(Vector3 vStart, float range) =>
        new(vStart.X + Rt.Random.Range(-range, range), vStart.Y + Rt.Random.Range(-range, range), 0f);

    public static string RandomString(int length)
    {
        if (length <= 0) return "";
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = Alphabet[Rt.Random.Range(0, Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>Shuffles in place: draws entries one by one at random and puts them back in the drawn order.</summary>
    public static void Shuffle(List<int> ids)
    {
        if (ids == null) return;
        var drawn = new List<int>(ids.Count);
        while (ids.Count > 0)
        {
            int at = Rt.Random.Range(0, ids.Count);
            drawn.Add(ids[at]);
            ids.RemoveAt(at);
        }
        ids.AddRange(drawn);
    }

    /// <summary>A new list in random order; <paramref name="list"/> is emptied.</summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        var result = new List<T>(list?.Count ?? 0);
        if (list == null) return result;
        var r = Fresh();
        while (list.Count > 0)
        {
            int at = r.Next(list.Count);
            result.Add(list[at]);
            list.RemoveAt(at);
        }
        return result;
    }

    // ---- preferences ----

    public static void SetPrefsString(string key, string value) => Rt.Prefs.SetString(key, value);
    public static void SetPrefsFloat(string key, float value) => Rt.Prefs.SetFloat(key, value);
    public static string GetPrefsString(string key, string defaultValue = "") => Rt.Prefs.GetString(key, defaultValue);
    public static float GetPrefsFloat(string key, float defaultValue = 0f) => Rt.Prefs.GetFloat(key, defaultValue);
    public static void DeletePrefsKey(string key) => Rt.Prefs.DeleteKey(key);

    // ---- device and links ----

    /// <summary>Opens a link; replaceable (tests, platforms). The default opens web and mail links only.</summary>
    public static Func<string, bool> OpenLinkHandler { get; set; } = DefaultOpenLink;

    public static void OpenLink(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        try { OpenLinkHandler?.Invoke(url); }
        catch (Exception e) { NivraDebug.LogWarning("Link not opened: " + e.Message); }
    }

    private static bool DefaultOpenLink(string url)
    {
        // only web and mail links reach the system: a link must never run a program or open a file
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            NivraDebug.LogWarning("Link refused: " + url);
            return false;
        }
        if (Runtime.Current?.Services.Get<ILinkOpener>() is { } opener) return opener.Open(uri);
        Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
        return true;
    }

    public static string CurrentPlatform() => "ANDROID";

    public static int GetSystemVersion()
    {
        var os = RuntimeInformation.OSDescription ?? "";
        int at = os.IndexOf("API-", StringComparison.Ordinal);
        if (at < 0) return 0;
        int start = at + 4, end = os.IndexOf(' ', start);
        var number = end < 0 ? os.Substring(start) : os.Substring(start, end - start);
        return int.TryParse(number, out var v) ? v : 0;
    }

    public static string GetSystemArg(string name)
    {
        var args = Environment.GetCommandLineArgs();
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }

    /// <summary>A stable id of this machine (a digest, never the raw machine id).</summary>
    public static string DeviceUniqueIdentifier()
    {
        string seed = null;
        try { if (File.Exists("/etc/machine-id")) seed = File.ReadAllText("/etc/machine-id").Trim(); }
        catch (Exception) { /* unreadable: fall back */ }
        if (string.IsNullOrEmpty(seed)) seed = Environment.MachineName + "/" + Environment.UserName;
        return MD5Encode("tinydiner:" + seed);
    }

    public static bool IsAvatarDefault(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        var parts = url.Split('/');
        return parts[^1].Contains("default", StringComparison.Ordinal);
    }

    public static void CopyToClipboard(string data) { }

    // ---- images ----

    /// <summary>
    /// Waiting routine: downloads an image over HTTP(S) with a time-out and calls
    /// <paramref name="action"/> with it, or with none when it failed.
    /// </summary>
    public static IEnumerator DownloadImageFromURL(string url, Action<NivraTexture> action)
    {
        NivraDebug.LogWarning("Link image: " + url);
        var task = Fetch(url);
        while (!task.IsCompleted) yield return null;
        NivraTexture texture = null;
        if (task.IsCompletedSuccessfully && task.Result.error == null) texture = task.Result.texture;
        else NivraDebug.LogWarning("Download failed: " + (task.Exception?.GetBaseException().Message ?? task.Result.error));
        action?.Invoke(texture);
    }

    private static async Task<(NivraTexture texture, string error)> Fetch(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (null, "not a web address");
        try
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, "HTTP " + (int)response.StatusCode);
            if (response.Content.Headers.ContentLength > MaxImageBytes) return (null, "image too large");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxImageBytes) return (null, "image too large");
            }
            var data = buffer.ToArray();
            if (!LooksLikeImage(data)) return (null, "not an image");
            return (MakeTexture(url, data), null);
        }
        catch (TaskCanceledException) { return (null, "timed out"); }
        catch (Exception e) { return (null, e.Message); }
    }

    private static bool LooksLikeImage(byte[] d) =>
        d.Length > 8 && ((d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47) || (d[0] == 0xFF && d[1] == 0xD8));

    private static NivraTexture MakeTexture(string url, byte[] data)
    {
        var t = new NivraTexture { url = url, data = data };
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == 0x50)
        {
            t.width = data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19];
            t.height = data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23];
        }
        return t;
    }

    /// <summary>Registers a picture as a sprite (named <paramref name="sprName"/> or after its bytes) and answers the sprite id.</summary>
    public static string CreateSprite(NivraTexture texture, string sprName = null)
    {
        if (texture?.data == null) return null;
        var id = !string.IsNullOrEmpty(sprName) ? sprName : "img:" + MD5Encode(Convert.ToBase64String(texture.data));
        UISpriteStore.Of(Rt).Register(id, texture.data);
        texture.spriteId = id;
        return id;
    }

    public static string TextureToBase64(NivraTexture texture) => texture?.data == null ? "" : Convert.ToBase64String(texture.data);

    private static void ShowOn(UIImage image, NivraTexture texture)
    {
        if (image == null || image.SceneObject.IsDestroyed || texture == null) return;
        image.Sprite = texture.spriteId ?? CreateSprite(texture);
        image.Color = Color.White;
    }

    /// <summary>Downloads into <paramref name="image"/> (opaque white once it arrives); calls <paramref name="action"/> either way.</summary>
    public static RoutineHandle LoadImageFromURL(UIImage image, string url, Action<NivraTexture> action)
    {
        if (image == null || !image.SceneObject.ActiveInHierarchy) { action?.Invoke(null); return default; }
        return image.StartRoutine(DownloadImageFromURL(url, t => { ShowOn(image, t); action?.Invoke(t); }));
    }

    public static RoutineHandle LoadImageFromURL(UIImage image, string url, float delay)
    {
        if (image == null || !image.SceneObject.ActiveInHierarchy) return default;
        return image.StartRoutine(Delayed(delay, DownloadImageFromURL(url, t => ShowOn(image, t))));
    }

    /// <summary>Shows a cached picture at once, else downloads it after 0.4 s and caches it under <paramref name="id"/> and <paramref name="idx"/>.</summary>
    public static RoutineHandle LoadImageFromURL(UIImage img, string url, int idx, string id, Dictionary<string, NivraTexture> dicSprRank)
    {
        if (img == null) return default;
        string key = id + "_" + idx;
        if (dicSprRank != null && dicSprRank.TryGetValue(key, out var cached) && cached != null)
        {
            ShowOn(img, cached);
            return default;
        }
        if (!img.SceneObject.ActiveInHierarchy) return default;
        return img.StartRoutine(Delayed(0.4f, DownloadImageFromURL(url, t =>
        {
            if (t == null) return;
            ShowOn(img, t);
            if (dicSprRank != null) dicSprRank[key] = t;
        })));
    }

    public static RoutineHandle LoadImageFromBase64(UIImage image, string base64, bool setAlpha, float delay)
    {
        if (image == null || !image.SceneObject.ActiveInHierarchy) return default;
        return image.StartRoutine(Delayed(delay, DecodeInto(image, base64, setAlpha)));
    }

    private static IEnumerator DecodeInto(UIImage image, string base64, bool setAlpha)
    {
        byte[] data;
        try { data = Convert.FromBase64String(base64 ?? ""); }
        catch (FormatException) { yield break; }
        if (!LooksLikeImage(data)) yield break;
        image.Sprite = CreateSprite(MakeTexture(null, data));
        if (setAlpha) image.Color = Color.White;
    }

    private static IEnumerator Delayed(float delay, IEnumerator then)
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        yield return then;
    }
}

/// <summary>Opens web links on the platform (a desktop service; tests register a double).</summary>
public interface ILinkOpener
{
    bool Open(Uri uri);
}
