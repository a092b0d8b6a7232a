/*
 * Runs one toast strip as a queue with a single display routine. Show puts a message in contents
 * and, when the strip is idle, switches the object on and starts Move. Move takes messages from
 * the front until none are left, then sends the strip upward and switches the object off, which
 * makes it idle again. NivraNotifyController.Notify picks a strip by two states: isActive (still
 * taking messages) and the object's own active flag.
 */
using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.Notify;

/// <summary>
/// One toast strip. <see cref="Show"/> queues a message; the display routine shows the queued
/// messages one after another in place, then the strip leaves upward and goes idle.
/// </summary>
public sealed class NivraNotifyItem : Component
{
    public const float FadeInTime = 0.2f;
    public const float LeaveTime = 0.5f;
    public const float LeaveWait = 0.6f;
    public const float ShowY = -100f;
    public const float LeaveY = 150f;
    /// <summary>Characters that add one second of display time.</summary>
    public const int CharsPerSecond = 15;

    public UIText txtNoti;
    public UIImage imgBackground;
    public CanvasGroup group;
    public Color[] cBackgrounds;
    public Color[] cTexts;
    public float timeDelay = 2f;
    /// <summary>
    /// True from the first Show until the last message's time is up; already false while the strip
    /// leaves, although its object is still on.
    /// </summary>
    public bool isActive;
    /// <summary>
    /// Messages still waiting, next one first; the one on screen has been taken out and is in
    /// currentItem.
    /// </summary>
    public List<NotifyItemData> contents;
    public NotifyItemData currentItem;

    private static readonly WaitSeconds WaitLeave = new(LeaveWait);
    private Action<float> setAlpha;

    public void Init()
    {
        contents = new List<NotifyItemData>();
        isActive = false;
        currentItem = null;
    }

    /// <summary>How long a message stays: <see cref="timeDelay"/> plus one second per 15 characters (whole).</summary>
    public float DisplayTime(string content) => timeDelay + (content?.Length ?? 0) / CharsPerSecond;

    /// <summary>
    /// Expects a strip that is idle or has isActive set, as Notify returns; Move no longer reads
    /// the queue once the strip is leaving.
    /// </summary>
    public void Show(NotifyItemData item)
    {
        contents ??= new List<NotifyItemData>();
        if (!SceneObject.ActiveSelf)
        {
            // Queued before the routine starts, because Move takes contents[0] without checking
            // the count.
            contents.Add(item);
            SceneObject.SetActive(true);
            isActive = true;
            StartRoutine(Move());
            return;
        }
        // Repeats are compared with the message on screen and the last one queued. With A showing
        // and B, C waiting, another A or C is dropped but another B is accepted.
        if (currentItem != null && currentItem.content == item.content) return;
        if (contents.Count > 0 && contents[contents.Count - 1].content == item.content) return;
        contents.Add(item);
    }

    public IEnumerator Move()
    {
        while (true)
        {
            currentItem = contents[0];
            contents.RemoveAt(0);
            if (group != null) group.Alpha = 0f;
            Transform.LocalPosition = new Vector3(0f, ShowY, 0f);
            if (txtNoti != null)
            {
                txtNoti.Text = NivraLocalize.Get(currentItem.content);
                txtNoti.Color = Pick(cTexts, currentItem.type, Color.White);
            }
            if (imgBackground != null) imgBackground.Color = Pick(cBackgrounds, currentItem.type, new Color(0.2f, 0.2f, 0.2f, 0.9f));
            // Ends an earlier fade before a new one starts, so two tweens never write the alpha
            // together.
            Runtime.Tweens.Kill(this);
            if (group != null) Runtime.Tweens.Value(this, 0f, 1f, FadeInTime, setAlpha ??= a => group.Alpha = a);
            // The time follows the length of content before translation: 40 characters give 2 + 40
            // / 15 = 4 seconds, as the whole-number division yields 2.
            yield return new WaitSeconds(DisplayTime(currentItem.content));
            if (contents.Count > 0) continue;
            break;
        }
        // Cleared before the strip moves off, so that Notify passes over it and a new message goes
        // to an idle or new strip.
        isActive = false;
        Runtime.Tweens.Kill(this);
        var target = Transform.LocalPosition;
        target.Y = LeaveY;
        Runtime.Tweens.LocalMove(Transform, target, LeaveTime).SetEase(Ease.InOutBack);
        // Waits 0.6 seconds for a move of 0.5, so the strip has left before its object is switched
        // off.
        yield return WaitLeave;
        currentItem = null;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Uses the enum's number as the index and returns the fallback when the array is missing or
    /// has no entry for it.
    /// </summary>
    private static Color Pick(Color[] colors, NivraNotifyController.TypeNotify type, Color fallback)
    {
        int i = (int)type;
        return colors != null && i >= 0 && i < colors.Length ? colors[i] : fallback;
    }

    /// <summary>The standard strip: a rounded plate near the top with a text, as an inactive template.</summary>
    public static SceneObject BuildTemplate(Transform parent)
    {
        var go = new SceneObject("Noti", parent);
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(680f, 96f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var g = go.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
        var bg = go.AddComponent<UIImage>();
        bg.CornerRadius = 24f;
        bg.RaycastTarget = false;
        var textGo = new SceneObject("Text", go.Transform);
        textGo.AddComponent<RectTransform>().Stretch().SizeDelta = new Vector2(-40f, 0f);
        var text = textGo.AddComponent<UIText>();
        text.FontSize = 34f;
        text.Bold = true;
        var item = go.AddComponent<NivraNotifyItem>();
        item.txtNoti = text;
        item.imgBackground = bg;
        item.group = g;
        // Both colour arrays must keep the order of TypeNotify, since Pick indexes them by its
        // value.
        item.cBackgrounds = new[]
        {
            new Color(0.16f, 0.16f, 0.2f, 0.92f),   // Normal
            new Color(0.78f, 0.2f, 0.16f, 0.95f),   // Error
            new Color(0.16f, 0.58f, 0.26f, 0.95f),  // Success
            new Color(0.93f, 0.6f, 0.15f, 0.95f),   // Other
        };
        item.cTexts = new[] { Color.White, Color.White, Color.White, new Color(0.2f, 0.1f, 0.02f) };
        return go;
    }
}
