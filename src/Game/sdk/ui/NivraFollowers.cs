using System.Collections;
using System.Numerics;
using TinyDiner.Engine;

namespace NivraSdk.Support;

/// <summary>Sizes of UI rectangles: what a rectangle measures and how to give it a size whatever its anchors.</summary>
public static class RectSizes
{
    /// <summary>Gives the rectangle this size: its size delta less what its stretched anchors already give it.</summary>
    public static void SetSize(RectTransform rect, Vector2 size)
    {
        var parent = rect.ParentRect;
        var parentSize = parent != null ? parent.Size : Vector2.Zero;
        rect.SizeDelta = size - parentSize * (rect.AnchorMax - rect.AnchorMin);
    }

    /// <summary>Runs <paramref name="change"/> now and once more after <paramref name="secondDelay"/> seconds (at the end of the frame when it is 0 or less).</summary>
    internal static IEnumerator IEChangeAgain(float secondDelay, Action change)
    {
        change();
        if (secondDelay <= 0f) yield return Wait.EndOfFrame;
        else yield return Wait.Seconds(secondDelay);
        change();
    }
}

/// <summary>Takes the width and / or height of another rectangle, plus offsets.</summary>
public sealed class NivraSizeFollow : Component
{
    public RectTransform rectTarget;
    public bool followWidth = true, followHeight = true;
    public float offsetWidth, offsetHeight;
    public bool autoDetect = true;
    public float secondDelay;

    protected override void Start()
    {
        if (autoDetect) StartRoutine(RectSizes.IEChangeAgain(secondDelay, Change));
    }

    public void Change()
    {
        var own = GetComponent<RectTransform>();
        if (own == null || rectTarget == null) return;
        var target = rectTarget.Size;
        var size = own.Size;
        RectSizes.SetSize(own, new Vector2((followWidth ? target.X : size.X) + offsetWidth, (followHeight ? target.Y : size.Y) + offsetHeight));
    }
}

/// <summary>Gives a box collider (3D: depth 1) the width and height of a rectangle.</summary>
public sealed class NivraBoxColliderSizeFollow : Component
{
    public RectTransform rectTarget;
    public BoxCollider boxCollider;
    /// <summary>The flat box: only its width and height are set.</summary>
    public BoxCollider boxCollider2d;
    public bool autoDetect = true;
    public float secondDelay;

    protected override void Start()
    {
        if (autoDetect) StartRoutine(RectSizes.IEChangeAgain(secondDelay, Change));
    }

    public void Change()
    {
        if (rectTarget == null) return;
        var s = rectTarget.Size;
        if (boxCollider != null) boxCollider.Size = new Vector3(s.X, s.Y, 1f);
        if (boxCollider2d != null) boxCollider2d.Size = new Vector3(s.X, s.Y, boxCollider2d.Size.Z);
    }
}

/// <summary>Keeps a rectangle's size in step with the offsets of another one (a panel that grows with its content's margins).</summary>
public sealed class NivraFollowOffset : Component
{
    public RectTransform rectFollow, rectTarget;
    public int secondDetect = 1;
    public bool autoDetect;
    public Vector2 offsetMax, offsetMin;
    public float defaultSizeX, defaultSizeY;

    protected override void Awake()
    {
        if (rectFollow == null || rectTarget == null) return;
        var size = rectFollow.Size;
        defaultSizeX = size.X - rectTarget.OffsetMax.X - rectTarget.OffsetMin.X;
        defaultSizeY = size.Y - rectTarget.OffsetMax.Y - rectTarget.OffsetMin.Y;
        Change();
    }

    protected override void OnEnable()
    {
        if (autoDetect) StartRoutine(IEDetect());
    }

    private IEnumerator IEDetect()
    {
        var wait = Wait.Seconds(Math.Max(1, secondDetect));
        while (true)
        {
            if (rectTarget != null && (rectTarget.OffsetMax != offsetMax || rectTarget.OffsetMin != offsetMin)) Change();
            yield return wait;
        }
    }

    public void Change()
    {
        if (rectFollow == null || rectTarget == null) return;
        offsetMax = rectTarget.OffsetMax;
        offsetMin = rectTarget.OffsetMin;
        float x = defaultSizeX + offsetMax.X + offsetMin.X, y = defaultSizeY + offsetMax.Y + offsetMin.Y;
        NivraDebug.Log("Change");
        NivraDebug.Log("defaultSizeX: " + defaultSizeX);
        NivraDebug.Log("defaultSizeY: " + defaultSizeY);
        NivraDebug.Log("newSizeX: " + x);
        NivraDebug.Log("newSizeY: " + y);
        RectSizes.SetSize(rectFollow, new Vector2(x, y));
    }
}

/// <summary>Draws its canvas a fixed number of orders above another canvas.</summary>
public sealed class NivraFollowOrder : Component
{
    public Canvas followCanvas;
    public int orderAdd = 1;

    protected override void OnEnable()
    {
        var own = GetComponent<Canvas>();
        if (own != null && followCanvas != null) own.SortOrder = followCanvas.SortOrder + orderAdd;
    }
}

/// <summary>Stays at a fixed place among its siblings (checked after every frame's updates).</summary>
public sealed class NivraAlwayChildOrder : Component
{
    public int order;

    protected override void LateUpdate()
    {
        if (Transform.GetSiblingIndex() != order) Transform.SetSiblingIndex(order);
    }
}

/// <summary>
/// The safe-area offsets (top and bottom insets in canvas units) that every registered
/// <see cref="NivraSafeAreaItem"/> keeps clear. A cached offset is only applied when asked.
/// </summary>
public static class NivraSafeArea
{
    private sealed class State
    {
        public readonly List<NivraSafeAreaItem> areas = new();
        public Vector2 offset, offsetCache;
    }

    private static readonly RuntimeLocal<State> state = new(() => new State());

    public static List<NivraSafeAreaItem> areas => state.Value.areas;
    public static Vector2 offset => state.Value.offset;
    public static Vector2 offsetCache => state.Value.offsetCache;

    public static void Add(NivraSafeAreaItem area) { if (!areas.Contains(area)) areas.Add(area); }
    public static void Remove(NivraSafeAreaItem area) => areas.Remove(area);

    public static void SetOffset(Vector2 of, bool force)
    {
        var s = state.Value;
        s.offsetCache = of;
        if (!force) return;
        s.offset = of;
        RefreshAll();
    }

    public static void EnableOffset()
    {
        var s = state.Value;
        if (s.offsetCache == Vector2.Zero) return;
        s.offset = s.offsetCache;
        RefreshAll();
    }

    public static void DisableOffset()
    {
        state.Value.offset = Vector2.Zero;
        RefreshAll();
    }

    private static void RefreshAll()
    {
        var list = areas;
        for (int i = 0; i < list.Count; i++) list[i]?.Refresh();
    }
}

/// <summary>A rectangle kept inside the safe area: its top edge moves down by the offset's X, its bottom edge up by its Y.</summary>
public sealed class NivraSafeAreaItem : Component
{
    private Vector2 baseMin, baseMax;
    private bool based;

    protected override void Awake()
    {
        NivraSafeArea.Add(this);
        Refresh();
    }

    protected override void OnDestroy() => NivraSafeArea.Remove(this);

    public void Refresh()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        if (!based) { baseMin = rect.OffsetMin; baseMax = rect.OffsetMax; based = true; }
        var of = NivraSafeArea.offset;
        rect.OffsetMin = new Vector2(baseMin.X, baseMin.Y + of.Y);
        rect.OffsetMax = new Vector2(baseMax.X, baseMax.Y - of.X);
    }
}
