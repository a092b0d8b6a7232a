/*
 * Turns a bundle name into an asset handed to a callback, using a bundle already open in memory,
 * else the copy in the cache folder, else a download. Init has to supply the configuration before
 * a look-up by name can find anything. LoadAsset starts a routine, DownloadAssetAndLoadAsset runs
 * up to two Fetch attempts one after the other, and each Fetch leaves its outcome in its bundle
 * and error fields. The asset dictionary holds the open bundles shared by later loads, and the
 * clear and unload methods empty it.
 */
using System.Collections;
using System.Text.Json;
using NivraSdk.Notify;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// Downloads bundles from the content server (first from the app version's folder, then from the
/// shared "common" one), keeps them by version in the data folder's "bundles" cache (the version
/// stored is the preference named after the bundle) and hands out named assets. A download is
/// checked whole before it is kept or used: its size, that it ended, that it is a bundle, and that
/// it is the bundle and version asked for; anything else is thrown away and reported. Files are
/// only ever written as "bundles/NAME.vVERSION.bundle", whatever the server sends.
/// </summary>
public sealed class NivraAssetBundleController : SingleInstance<NivraAssetBundleController>
{
    /// <summary>
    /// The folder asked for on the server. The version comes from item.android throughout, so the
    /// two have to change together.
    /// </summary>
    public const string Platform = "android";
    public const string CacheFolder = "bundles";
    public const int TimeOutSeconds = 60;
    public const string TextMissing = "50_PopupContents/SYS_ASSET_MISSING";
    public const string TextFailed = "Tải Asset bị lỗi xin thử lại sau!";
    public const string TextWrong = "Asset được tải không đúng! Xin vui lòng thử lại!";

    public Dictionary<string, NivraAssetBundle> asset;
    public NivraAssetBundle assetMainGame;
    public NivraAssetBundleConfig assetConfig;

    /// <summary>
    /// Null while there is no instance, so callers have to check the answer.
    /// </summary>
    public static NivraAssetBundleController instance => HasInstance ? Instance : null;

    protected override bool KeepAcrossLoads => true;

    /// <summary>
    /// Keeps a dictionary that LoadAsset has already made, if a load came before Start.
    /// </summary>
    protected override void Start() => asset ??= new Dictionary<string, NivraAssetBundle>();

    /// <summary>Reads the configuration; false (and none kept) when it is not readable.</summary>
    public bool Init(string json)
    {
        // A null text is parsed as "", which throws a JsonException and so answers false. The JSON
        // text null parses without an exception but leaves assetConfig null, which is false as
        // well.
        try { assetConfig = JsonSerializer.Deserialize<NivraAssetBundleConfig>(json ?? "", TinyDiner.Content.Json); }
        catch (JsonException e)
        {
            NivraDebug.LogWarning("Bundle configuration unreadable: " + e.Message);
            assetConfig = null;
        }
        return assetConfig != null;
    }

    public string CacheDirectory => Path.Combine(Runtime.DataPath, CacheFolder);

    /// <summary>The one file a bundle version is kept in; none for a name that is not a plain file name.</summary>
    public string CachePath(string name, int version)
    {
        // The name is checked before it is joined to a path. For "food" and version 3 the answer
        // is the full path of bundles/food.v3.bundle.
        if (!NivraAssetBundle.IsSafeName(name)) return null;
        var dir = Path.GetFullPath(CacheDirectory);
        var path = Path.GetFullPath(Path.Combine(dir, name + ".v" + version + ".bundle"));
        // The separator is part of the comparison so that a sibling folder such as "bundles2" does
        // not pass as being inside "bundles".
        return path.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>
    /// Here assetName is the bundle's name and mainAssetName the entry inside it. The first
    /// configured item with that name wins; with no match, or no configuration, the null item goes
    /// on to the overload, which reports it.
    /// </summary>
    public void LoadAsset<T>(string assetName, string mainAssetName, NivraProgressBar progressBar, Action<string, T> callback, bool isCache) where T : class
    {
        NivraDebug.Log("assetName: " + assetName);
        NivraDebug.Log("mainAssetName: " + mainAssetName);
        NivraAssetBundleItem item = null;
        if (assetConfig?.assets != null)
            foreach (var a in assetConfig.assets)
                if (a != null && a.name == assetName) { item = a; break; }
        LoadAsset(item, mainAssetName, progressBar, callback, isCache);
    }

    /// <summary>
    /// The callback gets null on failure. For a null item it runs before this method returns,
    /// otherwise later from a routine. Only string and byte[] give an asset, as the bundle converts
    /// to nothing else.
    /// </summary>
    public void LoadAsset<T>(NivraAssetBundleItem assetItem, string mainAssetName, NivraProgressBar progressBar, Action<string, T> callback, bool isCache) where T : class
    {
        asset ??= new Dictionary<string, NivraAssetBundle>();
        if (assetItem == null)
        {
            NivraNotifyController.Instance?.AddNotify(TextMissing, NivraNotifyController.TypeNotify.Error);
            callback?.Invoke(mainAssetName, null);
            return;
        }
        if (asset.TryGetValue(assetItem.name, out var kept) && !kept.IsUnloaded)
        {
            StartRoutine(LoadAssetFromAssetBundle(kept, mainAssetName, callback));
            return;
        }
        StartRoutine(DownloadAssetAndLoadAsset(assetItem, mainAssetName, progressBar, callback, isCache));
    }

    public IEnumerator LoadAssetFromAssetBundle<T>(NivraAssetBundle assetBundle, string mainAssetName, Action<string, T> callback) where T : class
    {
        // Puts the callback in a later step of the routine. If the bundle is unloaded in between,
        // its LoadAsset answers null and the callback still runs.
        yield return null;
        callback?.Invoke(mainAssetName, assetBundle?.LoadAsset<T>(mainAssetName));
    }

    public IEnumerator DownloadAssetAndLoadAsset<T>(NivraAssetBundleItem item, string mainAssetName, NivraProgressBar progressBar, Action<string, T> callback, bool isCache) where T : class
    {
        string version = NivraGameConfig.VersionGame();
        string link = (assetConfig?.link ?? "").TrimEnd('/');
        string address = link + "/" + version + "/" + Platform + "/" + item.name;
        string shortAddress = "*/" + version + "/" + Platform + "/" + item.name;
        NivraDebug.Log("DOWNLOAD ASSET: " + address);
        // The bar is shown only when the stored version differs from the wanted one: stored 2 and
        // wanted 3 shows it, stored 3 hides it. With nothing stored, -1 is compared.
        bool showProgress = Runtime.Prefs.GetInt(item.name, -1) != item.android;
        if (showProgress && progressBar != null)
        {
            progressBar.SceneObject.SetActive(true);
            progressBar.SetProgress(0f);
        }

        var fetch = new Fetch(this, item, address, progressBar, showProgress);
        // An iterator cannot have out parameters, so the result is read from the fields of fetch
        // once Run has ended.
        yield return fetch.Run();
        NivraAssetBundle bundle = fetch.bundle;
        if (fetch.error != null) NivraDebug.LogWarning("Error while Downloading Data: " + fetch.error);
        else if (bundle == null) NivraDebug.LogWarning("Asset được tải NULL");
        else NivraDebug.Log("Download Asset Success");

        // Either kind of failure leads to the shared folder. Both attempts use the same cache
        // path, since it depends on name and version and not on the address.
        if (bundle == null)
        {
            address = link + "/common/" + Platform + "/" + item.name;
            shortAddress = "*/common/" + Platform + "/" + item.name;
            NivraDebug.Log("RE DOWNLOAD ASSET: " + address);
            if (showProgress) progressBar?.SetProgress(0f);
            fetch = new Fetch(this, item, address, progressBar, showProgress);
            yield return fetch.Run();
            bundle = fetch.bundle;
            if (fetch.error != null)
            {
                NivraDebug.LogWarning("Error while Downloading Data: " + fetch.error);
                LPopup.OpenPopup("ERROR", NivraLanguage.GetTranslation(TextFailed) + "\n" + shortAddress + "\n" + fetch.error, true);
                yield return null;
                callback?.Invoke(mainAssetName, null);
                yield break;
            }
            // No error and no bundle means that the download arrived but failed its check, hence
            // the other text.
            if (bundle == null)
            {
                LPopup.OpenPopup("ERROR", TextWrong, true);
                callback?.Invoke(mainAssetName, null);
                yield break;
            }
        }

        if (isCache)
        {
            // A bundle stored under this name while this one was being fetched is unloaded before
            // its place is taken.
            if (asset.TryGetValue(item.name, out var old) && old != bundle) old.Unload(false);
            asset[item.name] = bundle;
        }
        // Reached only with a checked bundle, so a failed load leaves the old number and the bar
        // shows again next time.
        Runtime.Prefs.SetInt(item.name, item.android);
        yield return null;
        callback?.Invoke(mainAssetName, bundle.LoadAsset<T>(mainAssetName));
        // Has to follow LoadAsset, because Unload clears the entries. What the callback received
        // stays valid: it is a new string or a cloned array.
        if (!isCache) bundle.Unload(false);
    }

    /// <summary>One attempt: the kept copy of the version when it is good, else a download into a part file that becomes the kept copy only once it checks out.</summary>
    private sealed class Fetch
    {
        private readonly NivraAssetBundleController owner;
        private readonly NivraAssetBundleItem item;
        private readonly string address;
        private readonly NivraProgressBar bar;
        private readonly bool showProgress;
        /// <summary>
        /// Set together with a null error on success. Both stay null when the downloaded file is
        /// not the expected bundle.
        /// </summary>
        public NivraAssetBundle bundle;
        public string error;
        /// <summary>
        /// Written by the download's progress callback and read by the routine; volatile shows the
        /// routine the newest value even across threads.
        /// </summary>
        private volatile float progress;

        public Fetch(NivraAssetBundleController owner, NivraAssetBundleItem item, string address, NivraProgressBar bar, bool showProgress)
        {
            (this.owner, this.item, this.address, this.bar, this.showProgress) = (owner, item, address, bar, showProgress);
        }

        public IEnumerator Run()
        {
            var path = owner.CachePath(item.name, item.android);
            if (path == null) { error = "the bundle name \"" + item.name + "\" is not a plain file name"; yield break; }
            if (File.Exists(path))
            {
                // A kept copy is checked again on each use. A good one ends the attempt without
                // any request; a bad one is deleted and the download goes ahead.
                bundle = NivraAssetBundle.Open(path, item.name, item.android, out var kept);
                if (bundle != null) { SetBar(1f); yield break; }
                NivraDebug.LogWarning("Kept bundle " + Path.GetFileName(path) + " thrown away: " + kept);
                TryDelete(path);
            }
            if (!NivraHttp.IsWebAddress(address, out var uri)) { error = "\"" + address + "\" is not a web address"; yield break; }
            Directory.CreateDirectory(owner.CacheDirectory);
            // The ending keeps an unfinished download from being taken for a kept copy. A leftover
            // part file is emptied by FileMode.Create.
            var part = path + ".part";
            Task<HttpAnswer> task;
            FileStream file;
            try { file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; yield break; }
            var request = new HttpRequestMessage(HttpMethod.Get, uri);
            task = NivraHttp.Send(request, TimeOutSeconds, NivraAssetBundle.MaxBundleBytes, p => progress = p, file);
            // Polls once per step rather than blocking, so the bar can move. After the loop,
            // task.Result has nothing to wait for.
            while (!task.IsCompleted)
            {
                SetBar(progress);
                yield return null;
            }
            // The file must be closed before it is opened for checking, moved or deleted: it was
            // opened with FileShare.None, and buffered bytes may not be written yet.
            file.Dispose();
            request.Dispose();
            SetBar(1f);
            var answer = task.Result;
            if (!answer.IsSuccess)
            {
                error = answer.HasReply ? "HTTP " + answer.status : answer.error;
                TryDelete(part);
                yield break;
            }
            bundle = NivraAssetBundle.Open(part, item.name, item.android, out var problem);
            if (bundle == null)
            {
                NivraDebug.LogWarning("Downloaded bundle " + item.name + " thrown away: " + problem);
                TryDelete(part);
                yield break;
            }
            try
            {
                // Older versions go only after the new file is in place. If this step fails, the
                // bundle is still returned, because its entries are already in memory; just the
                // disk copy may be missing.
                File.Move(part, path, true);
                RemoveOtherVersions(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NivraDebug.LogWarning("Bundle " + item.name + " not kept: " + e.Message);
                TryDelete(part);
            }
        }

        private void SetBar(float share)
        {
            // Turns a share of 0 to 1 into percent, so 0.25 sets the bar to 25.
            if (showProgress && bar != null) bar.SetProgress(share * 100f);
        }

        private void RemoveOtherVersions(string keep)
        {
            // With "food.v4.bundle" to keep, "food.v3.bundle" matches the pattern and is deleted.
            // The path to keep must be a full one, as CachePath gives, or the comparison would not
            // spare it.
            foreach (var f in Directory.GetFiles(owner.CacheDirectory, item.name + ".v*.bundle"))
                if (!string.Equals(Path.GetFullPath(f), keep, StringComparison.Ordinal)) TryDelete(f);
        }

        private static void TryDelete(string path)
        {
            // Deleting a missing file is no error, and a file that cannot be deleted is left where
            // it is.
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public void ClearAssetBundle()
    {
        assetMainGame = null;
        // Routines stop before the dictionary is emptied, so no running load can put a bundle back
        // afterwards. Callbacks of stopped loads are not called.
        StopAllRoutines();
        if (asset == null) return;
        foreach (var b in asset.Values) b.Unload(true);
        asset.Clear();
    }

    public void ClearAssetBundleMainGame()
    {
        assetMainGame?.Unload(false);
        assetMainGame = null;
    }

    public void ClearAssetBundleByKey(string key)
    {
        // Stops all of this controller's loads, not just those for the key.
        StopAllRoutines();
        if (asset != null && key != null && asset.Remove(key, out var b)) b.Unload(true);
    }

    public void UnloadAsset(string assetName, bool isUnloadLoaded)
    {
        // Running loads go on here; one that was about to read this bundle hands null to its
        // callback.
        if (asset != null && assetName != null && asset.Remove(assetName, out var b)) b.Unload(isUnloadLoaded);
    }
}

/// <summary>Holds the asset manager's one instance; its font look-ups find nothing (the game has one font).</summary>
public sealed class NivraAssetManager : Component
{
    private static readonly RuntimeValue<NivraAssetManager> current = new();

    public static NivraAssetManager singleton => current.Value;

    /// <summary>
    /// The component that called this last is the one singleton answers.
    /// </summary>
    public void Initialize() => current.Value = this;

    public object GetFont(string name) => null;
    public object GetTextFont(string name) => null;
    public object GetFontMaterial(string name) => null;
}
