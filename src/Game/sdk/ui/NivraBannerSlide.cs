using System.Collections;
using System.Numerics;
using NivraSdk.Support;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// The automatic advance that the carousels share: one frame later, then (unless started
/// without it) the first delay, then a move to the next picture whenever the countdown runs out.
/// </summary>
public abstract class NivraSlideBase : Component
{
    public NivraHandAction nivraHandAction;
    public List<UIButton> btDots = new();
    public float width = 600f;
    public float timeMove = 0.3f;
    public float countDownDefault = 4f;
    public float delayFirst = 2f;
    public int indexCurrent;
    public float countDown;
    public RoutineHandle ieAutoSlide;

    protected abstract int Count { get; }
    protected abstract void ShowNext();

    protected override void Awake()
    {
        if (nivraHandAction != null) nivraHandAction.OnHandActionCallback += OnHandActionListener;
    }

    public abstract void OnHandActionListener();

    public void StartAutoSlide(bool ignoreDelay)
    {
        StopAutoSlide();
        if (SceneObject.ActiveInHierarchy) ieAutoSlide = StartRoutine(IEAutoSlide(ignoreDelay));
    }

    public void StopAutoSlide() => StopRoutine(ieAutoSlide);

    private IEnumerator IEAutoSlide(bool ignoreDelay)
    {
        yield return null;
        if (!ignoreDelay) yield return Wait.Seconds(delayFirst);
        countDown = countDownDefault;
        while (true)
        {
            countDown -= Time.DeltaTime;
            if (countDown <= 0f && Count > 1) ShowNext();
            if (countDown <= 0f) countDown = countDownDefault;
            yield return null;
        }
    }

    /// <summary>The dot of the current picture is the one that cannot be pressed.</summary>
    protected void MarkDot(int old, int now)
    {
        if (old >= 0 && old < btDots.Count && btDots[old] != null) btDots[old].Interactable = true;
        if (now >= 0 && now < btDots.Count && btDots[now] != null) btDots[now].Interactable = false;
    }
}

/// <summary>
/// A carousel of remote banner pictures with dots, arrows, automatic advance and endless
/// wrap-around (a copy of the last picture before the first and of the first after the last).
/// Pictures are kept in the data folder's "banners" folder under the last part of their address.
/// </summary>
public sealed class NivraBannerSlide : NivraSlideBase
{
    public const string PictureFolder = "banners";

    public UIImage imgBannerFakeTop, imgBannerFakeBottom;
    public List<UIImage> imgBanners = new();
    public List<SceneObject> goLoadings = new();
    public SceneObject goImgBanner;
    public int indexClick;
    public List<string> urlBanners = new();
    public List<NivraTexture> texBanners = new();
    public event Action OnBannerClick, OnBannerSlide;

    protected override int Count => urlBanners.Count;

    private RectTransform Strip => goImgBanner?.GetComponent<RectTransform>();

    /// <summary>The strip's x: 0 shows banner 0, −width × i banner i.</summary>
    public float StripX => Strip?.AnchoredPosition.X ?? 0f;

    public void Init(List<string> urls)
    {
        urls ??= new List<string>();
        if (SameList(urls))
        {
            StartAutoSlide(true);
            return;
        }
        ClearTexBanners();
        urlBanners = new List<string>(urls);
        indexCurrent = 0;
        foreach (var b in imgBanners) b?.SceneObject.SetActive(false);
        foreach (var d in btDots) d?.SceneObject.SetActive(false);
        foreach (var l in goLoadings) l?.SetActive(false);
        SetStrip(0f);
        for (int i = 0; i < urls.Count && i < imgBanners.Count; i++)
        {
            var img = imgBanners[i];
            img.GetComponent<RectTransform>().AnchoredPosition = new Vector2(width * i, 0f);
            img.Color = new Color(1f, 1f, 1f, 0f);
            img.SceneObject.SetActive(true);
            if (i < goLoadings.Count) goLoadings[i]?.SetActive(true);
            if (i < btDots.Count && btDots[i] != null) { btDots[i].SceneObject.SetActive(true); btDots[i].Interactable = true; }
            LoadPicture(i, urls[i]);
        }
        int n = Math.Min(urls.Count, imgBanners.Count);
        if (n > 0)
        {
            if (imgBannerFakeTop != null) imgBannerFakeTop.GetComponent<RectTransform>().AnchoredPosition = new Vector2(-width, 0f);
            if (imgBannerFakeBottom != null) imgBannerFakeBottom.GetComponent<RectTransform>().AnchoredPosition = new Vector2(width * n, 0f);
        }
        MarkDot(-1, 0);
        StartAutoSlide(false);
    }

    private bool SameList(List<string> urls)
    {
        if (urls.Count != urlBanners.Count || urls.Count == 0) return false;
        for (int i = 0; i < urls.Count; i++)
            if (urls[i] != urlBanners[i]) return false;
        return true;
    }

    /// <summary>The picture from the data folder when kept there, else downloaded (and kept).</summary>
    private void LoadPicture(int index, string url)
    {
        var file = PicturePath(url);
        if (file != null && File.Exists(file))
        {
            try
            {
                ShowPicture(index, new NivraTexture { url = url, data = File.ReadAllBytes(file) });
                return;
            }
            catch (IOException e) { NivraDebug.LogWarning("Banner " + Path.GetFileName(file) + " unreadable: " + e.Message); }
        }
        StartRoutine(NivraCommon.DownloadImageFromURL(url, t =>
        {
            if (t == null) return;
            if (file != null)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(file));
                    TinyDiner.Engine.AtomicFile.WriteAllBytes(file, t.data);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { NivraDebug.LogWarning("Banner not kept: " + e.Message); }
            }
            ShowPicture(index, t);
        }));
    }

    /// <summary>Where a banner is kept: its address's last part in the "banners" folder; none when that is not a plain file name.</summary>
    public string PicturePath(string url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var name = url.Substring(url.LastIndexOf('/') + 1);
        int cut = name.IndexOfAny(new[] { '?', '#' });
        if (cut >= 0) name = name.Substring(0, cut);
        return NivraAssetBundle.IsSafeName(name) ? Path.Combine(Runtime.DataPath, PictureFolder, name) : null;
    }

    private void ShowPicture(int index, NivraTexture texture)
    {
        if (index >= imgBanners.Count || index >= urlBanners.Count) return;
        if (index < goLoadings.Count) goLoadings[index]?.SetActive(false);
        var sprite = texture.spriteId ?? NivraCommon.CreateSprite(texture);
        Show(imgBanners[index], sprite);
        if (index == 0) Show(imgBannerFakeBottom, sprite);
        if (index == Math.Min(urlBanners.Count, imgBanners.Count) - 1) Show(imgBannerFakeTop, sprite);
        texBanners.Add(texture);
    }

    private static void Show(UIImage img, string sprite)
    {
        if (img == null) return;
        img.Sprite = sprite;
        img.Color = Color.White;
    }

    public void SlideBannner(int index, bool ignoreFake)
    {
        int count = Math.Min(urlBanners.Count, imgBanners.Count);
        if (count == 0) return;
        index = Math.Clamp(index, 0, count - 1);
        int from = indexCurrent;
        MarkDot(from, index);
        indexCurrent = index;
        Runtime.Tweens.Kill(this);
        if (!ignoreFake && from == 0 && index == count - 1 && count >= 3) MoveStrip(width, -width * index);
        else if (!ignoreFake && from == count - 1 && index == 0 && count >= 2) MoveStrip(-width * count, 0f);
        else MoveStrip(-width * index, -width * index);
        countDown = countDownDefault - timeMove;
        OnBannerSlide?.Invoke();
    }

    /// <summary>Slides the strip to <paramref name="to"/> and then snaps it to <paramref name="land"/> (a wrap-around copy stands in for the real picture).</summary>
    private void MoveStrip(float to, float land)
    {
        float from = StripX;
        if (timeMove <= 0f) { SetStrip(land); return; }
        Runtime.Tweens.Value(this, from, to, timeMove, SetStrip).OnComplete(() => SetStrip(land));
    }

    private void SetStrip(float x)
    {
        var strip = Strip;
        if (strip != null) strip.AnchoredPosition = new Vector2(x, strip.AnchoredPosition.Y);
    }

    public void BtDotClickListener(int index)
    {
        if (index != indexCurrent) SlideBannner(index, true);
    }

    public void BtNextClickListener()
    {
        int count = Math.Min(urlBanners.Count, imgBanners.Count);
        if (count > 0) SlideBannner(indexCurrent + 1 >= count ? 0 : indexCurrent + 1, false);
    }

    public void BtBackClickListener()
    {
        int count = Math.Min(urlBanners.Count, imgBanners.Count);
        if (count > 0) SlideBannner(indexCurrent - 1 < 0 ? count - 1 : indexCurrent - 1, false);
    }

    public void BtBannerClickListener(int index)
    {
        indexClick = index;
        OnBannerClick?.Invoke();
    }

    protected override void ShowNext() => BtNextClickListener();

    public override void OnHandActionListener()
    {
        if (nivraHandAction == null) return;
        switch (nivraHandAction.handAction)
        {
            // the strip follows the finger: a swipe to the right brings the picture before
            case NivraHandAction.HandAction.Next: BtBackClickListener(); break;
            case NivraHandAction.HandAction.Back: BtNextClickListener(); break;
            case NivraHandAction.HandAction.Click: BtBannerClickListener(indexCurrent); break;
        }
    }

    /// <summary>Lets the downloaded pictures go (their sprites too).</summary>
    public void ClearTexBanners()
    {
        var store = UISpriteStore.Of(Runtime);
        foreach (var t in texBanners)
            if (t?.spriteId != null) store.Remove(t.spriteId);
        texBanners.Clear();
    }

    protected override void OnDestroy() => ClearTexBanners();
}

/// <summary>A carousel of local items: only its automatic advance and its click do something.</summary>
public sealed class NivraSlider : NivraSlideBase
{
    public List<INivraSlideItem> items = new();

    protected override int Count => items.Count;

    public void Init(List<string> urls)
    {
        MarkDot(-1, 0);
        StartAutoSlide(false);
    }

    protected override void ShowNext() => SlideBannner(indexCurrent, false);

    public void SlideBannner(int index, bool ignoreFake) { }
    public void BtDotClickListener(int index) { }
    public void BtNextClickListener() { }
    public void BtBackClickListener() { }

    public override void OnHandActionListener()
    {
        if (nivraHandAction?.handAction == NivraHandAction.HandAction.Click && indexCurrent >= 0 && indexCurrent < items.Count)
            items[indexCurrent]?.BtItemClickListener();
    }
}

/// <summary>An item of <see cref="NivraSlider"/>; a click does nothing unless overridden.</summary>
public class INivraSlideItem : Component
{
    public virtual void BtItemClickListener() { }
}
