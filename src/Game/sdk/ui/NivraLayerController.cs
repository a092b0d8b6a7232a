/*
 * Runs the life of UI layers from template to cache. CreateLayer takes a layer from the cache or
 * builds one and sets its drawing order, ShowLayer pushes it on the stack of its position, and
 * HideLayer takes it off; CacheLayer then keeps it for reuse or destroys it. An animated close
 * ends through its clip's end event and not inside HideLayer. CreateLayer has to come before
 * ShowLayer, since the order is worked out from the stack before the push. The stack code relies
 * on layerIndex being the layer's place in its list.
 */
using NivraSdk.Notify;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// Creates layers by key, keeps the open ones in three stacks by screen position (bottom,
/// middle, top; index 0 lowest), orders their drawing, plays their open and close clips
/// through the layers' own operations and caches closed layers for reuse. One per scene.
/// Screen adaptation and the queries are in the other parts of this class.
/// </summary>
public sealed partial class NivraLayerController : SingleInstance<NivraLayerController>
{
    public CameraView uiCamera;
    public RectTransform rectMain;
    public SceneObject layerMiniMask;
    public NivraLoading layerLoading;
    public string firstLayer = "";
    public string path = "UI/Layers";
    /// <summary>
    /// Each layer draws this much above the one below it and deepPlaneDistance nearer. A stack
    /// starting at order 100 and plane 3000 gives its second layer 105 and 2900. With starts 200
    /// apart, 40 layers fit before the orders reach the next stack's range.
    /// </summary>
    public int deepOrder = 5;
    public int deepPlaneDistance = 100;
    public int[] deepOrderStarts = { 100, 300, 500 };
    public int[] planeDistanceStarts = { 3000, 2000, 1000 };
    public bool allowScreenRotation;
    public List<string> readyLayers = new();
    /// <summary>
    /// Closed layers by layerKey. A key can hold several instances, and its list stays, possibly
    /// empty, after the last one is taken out.
    /// </summary>
    public Dictionary<string, List<NivraLayer>> layerCaches = new();
    public List<SceneObject> templateLayers = new();
    public List<CanvasScaler> uiCanvasScalers = new();
    public Action OnShowNewLayer;
    public Dictionary<NivraLayer.Position, List<NivraLayer>> layers = new();
    public float screenRatio;
    public float canvasScale;
    public int screenWidthCache, screenHeightCache;
    public bool landscapse;

    /// <summary>
    /// Runs from lowest to highest; the lookups and OnEscape depend on this order.
    /// </summary>
    private static readonly NivraLayer.Position[] Positions =
        { NivraLayer.Position.Bootom, NivraLayer.Position.Middle, NivraLayer.Position.Top };

    /// <summary>
    /// A copy of a stack to loop over, so that layers may leave the stack while they are being
    /// closed.
    /// </summary>
    private readonly List<NivraLayer> scratch = new();
    private RoutineHandle unloadRoutine;

    /// <summary>
    /// Gives each position its stack up front, so the other methods index layers without checking
    /// for a missing key.
    /// </summary>
    public NivraLayerController()
    {
        foreach (var p in Positions) layers[p] = new List<NivraLayer>();
    }

    protected override void OnRegistered()
    {
        // The delegate is kept in a field so that OnDestroy can take off the same handler.
        UIEventSystem.Ensure(Runtime).AddBackHandler(escapeHandler ??= OnEscape);
        if (NivraNotifyController.HasInstance) NivraNotifyController.Instance.SetCamera(uiCamera);
    }

    protected override void Start()
    {
        // The scale has to be known before the first CreateLayer, which passes screenRatio and
        // canvasScale on to InitLayer.
        CalculatorScale();
        ReloadCanvasScaler();
        for (int i = 0; i < readyLayers.Count; i++)
        {
            // Ready layers are built without being shown and go straight to the cache, so a later
            // CreateLayer finds them there. A key that fails to build is skipped.
            var layer = CreateLayer(readyLayers[i], null, true);
            if (layer == null) continue;
            layer.SceneObject.SetActive(false);
            CacheLayer(layer);
        }
        if (!string.IsNullOrEmpty(firstLayer))
            ShowLayer(CreateLayer(firstLayer, null, false))?.FirstLoadLayer();
        StartRoutine(IEWaitScreenCheck());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (escapeHandler != null && UIEventSystem.Current != null) UIEventSystem.Current.RemoveBackHandler(escapeHandler);
    }

    // ---- creating, showing, hiding ----

    public NivraLayer ShowLayer(string key) => ShowLayer(CreateLayer(key, null, false));

    /// <summary>
    /// Expects a layer fresh from CreateLayer, which has set its order but not added it to a stack.
    /// The count before the push becomes its layerIndex, and the former top is disabled before the
    /// new layer is enabled.
    /// </summary>
    public NivraLayer ShowLayer(NivraLayer layer)
    {
        if (layer == null) return null;
        var stack = layers[layer.position];
        int n = stack.Count;
        NivraLayer below = n >= 1 ? stack[n - 1] : null;
        below?.DisableLayer();
        if (layer.position == NivraLayer.Position.Middle) layerMiniMask?.SetActive(true);
        layer.SetLayerIndex(n);
        stack.Add(layer);
        layer.EnableLayer();
        PlayClips(layer, below, opening: true);
        return layer;
    }

    /// <summary>
    /// The clips of a layer's animation type as it opens or closes; a sliding layer also
    /// slides the one below it out or back in. A layer without animation plays nothing.
    /// </summary>
    private static void PlayClips(NivraLayer layer, NivraLayer below, bool opening)
    {
        // The clips' end events call the layer's done hooks, so AnimType.None, which plays nothing
        // here, triggers no hook either.
        switch (layer.layerAnimType)
        {
            case NivraLayer.AnimType.Slide:
                layer.PlayAnimation(opening ? NivraLayer.AnimKey.Open : NivraLayer.AnimKey.Close);
                below?.PlayAnimation(opening ? NivraLayer.AnimKey.Hide : NivraLayer.AnimKey.ReOpen);
                break;
            case NivraLayer.AnimType.Normal:
                layer.PlayAnimation(opening ? NivraLayer.AnimKey.Open : NivraLayer.AnimKey.Close);
                break;
            case NivraLayer.AnimType.Popup:
                layer.PlayAnimation(opening ? NivraLayer.AnimKey.OpenPopup : NivraLayer.AnimKey.ClosePopup);
                break;
        }
    }

    /// <summary>
    /// Makes a layer ahead of its first showing and keeps it in the cache (hidden), so the game
    /// does not build it in the middle of play; nothing when one is open or cached already.
    /// </summary>
    public void Prepare(string key)
    {
        if (string.IsNullOrEmpty(key) || IsLayerExisted(key)) return;
        // A list left behind by reused layers may be empty or hold destroyed ones, so the key
        // alone does not prove that a usable layer is cached.
        if (layerCaches.TryGetValue(key, out var cached))
            foreach (var c in cached)
                if (c != null && !c.SceneObject.IsDestroyed) return;
        var layer = CreateLayer(key, null, ignoreShow: true);
        if (layer == null) return;
        layer.HideLayer();
        CacheLayer(layer);
    }

    /// <summary>
    /// Returns a layer ready to be pushed, or null for an empty key or a template that can't be
    /// built or has no NivraLayer. It does not add the layer to a stack. With ignoreShow the
    /// layer's own ShowLayer is skipped, as needed when filling the cache.
    /// </summary>
    public NivraLayer CreateLayer(string nameLayer, SceneObject obj = null, bool ignoreShow = false)
    {
        if (string.IsNullOrEmpty(nameLayer)) return null;
        NivraLayer layer = null;
        bool reused = false;
        if (layerCaches.TryGetValue(nameLayer, out var cached))
        {
            // Takes the oldest entry first and drops null or destroyed ones on the way. Removing
            // it from the list keeps one instance from being handed out twice.
            while (cached.Count > 0 && layer == null)
            {
                var c = cached[0];
                cached.RemoveAt(0);
                if (c != null && !c.SceneObject.IsDestroyed) layer = c;
            }
            if (layer != null)
            {
                layer.SceneObject.SetActive(true);
                reused = true;
            }
        }
        if (layer == null)
        {
            var made = Instantiate(nameLayer, obj);
            if (made == null)
            {
                NivraDebug.LogError(nameLayer + " Layer not found from local");
                return null;
            }
            layer = made.GetComponent<NivraLayer>();
            if (layer == null)
            {
                NivraDebug.LogError(nameLayer + " Layer not found from local");
                SceneObject.DestroyImmediate(made);
                return null;
            }
            made.SetActive(true);
            // Runs for a newly built layer only; a reused one keeps its earlier set-up and skips
            // StartLayer below as well.
            layer.InitLayer(nameLayer, screenRatio, canvasScale);
            if (layer.canvas != null)
            {
                layer.canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                layer.canvas.WorldCamera = uiCamera;
            }
        }

        var stack = layers[layer.position];
        int n = stack.Count;
        int order, plane;
        // The new layer is placed relative to the current top of its stack, or at the start values
        // when the stack is empty.
        if (n > 0)
        {
            var top = stack[n - 1];
            order = (top.canvas?.SortOrder ?? 0) + deepOrder;
            plane = (int)(top.canvas?.PlaneDistance ?? 0f) - deepPlaneDistance;
        }
        else
        {
            // The position's integer value indexes both start arrays; a missing or too short array
            // gives 0.
            int p = (int)layer.position;
            order = deepOrderStarts != null && p < deepOrderStarts.Length ? deepOrderStarts[p] : 0;
            plane = planeDistanceStarts != null && p < planeDistanceStarts.Length ? planeDistanceStarts[p] : 0;
        }
        layer.Transform.SetAsLastSibling();
        layer.SceneObject.Name = layer.NameAtDepth(nameLayer, n + 1);
        layer.SetSortOrder(order);
        if (layer.canvas != null) layer.canvas.PlaneDistance = plane;

        // Fires for bottom layers before StartLayer and ShowLayer have run, and also for those
        // made only for the cache.
        if (OnShowNewLayer != null && layer.position == NivraLayer.Position.Bootom) OnShowNewLayer();
        if (!reused) layer.StartLayer();
        if (!ignoreShow) layer.ShowLayer();
        return layer;
    }

    /// <summary>Builds a layer object: the given template, a held template, the orientation folder, then the layer folder.</summary>
    private SceneObject Instantiate(string nameLayer, SceneObject obj)
    {
        // A template passed in or held is cloned, never used itself, so it can serve again.
        var template = obj ?? GetTemplateLayer(nameLayer);
        if (template != null) return SceneObjectCloner.Instantiate(template, Transform);
        SceneObject made = null;
        // A null from the orientation folder, whether the template is absent or failed to build,
        // falls through to the common folder.
        if (allowScreenRotation)
            made = LoadTemplate(path + "/" + (landscapse ? "Landscape/" : "Portrait/") + nameLayer);
        return made ?? LoadTemplate(path + "/" + nameLayer);
    }

    private SceneObject LoadTemplate(string resourcePath)
    {
        // An exception becomes null, so Instantiate can try the next folder and CreateLayer can
        // report the failure instead of breaking its caller.
        try { return Runtime.Templates.Instantiate(resourcePath, Transform); }
        catch (Exception e)
        {
            NivraDebug.LogWarning("Layer template " + resourcePath + " failed to build: " + e.Message);
            return null;
        }
    }

    public void HideLayer(string key)
    {
        var layer = GetLayer(key);
        if (layer != null) HideLayer(layer);
    }

    /// <summary>
    /// Takes the layer off its stack, wakes the one below and starts the close. Layers without
    /// animation are hidden and cached at once; for the others that is left to the end of the close
    /// clip.
    /// </summary>
    public void HideLayer(NivraLayer layer)
    {
        if (layer == null) return;
        var stack = layers[layer.position];
        // A layer that is no longer in its stack ends here, so closing it twice does not run the
        // steps below again.
        if (!stack.Remove(layer)) return;

        NivraLayer below = null;
        // The index from before the removal tells what was closed. In A, B, C, closing B leaves
        // idx 1 and count 2: A is below and C is renumbered to 1. Closing C leaves idx 2 and count
        // 2, so it was the top and B is enabled.
        int idx = layer.layerIndex;
        if (idx > 0 && idx - 1 < stack.Count)
        {
            // A failure in the layer below must not stop this close; below becomes null, so it is
            // neither enabled nor given a ReOpen clip.
            try
            {
                below = stack[idx - 1];
                below.SceneObject.SetActive(true);
                below.ReloadLayer();
            }
            catch (Exception e)
            {
                NivraDebug.LogWarning("DONOT HAVE LAYER " + (idx - 1) + " - " + e.Message);
                below = null;
            }
        }
        // The layer below is enabled only when the top was closed; otherwise another layer still
        // lies over it.
        if (idx != stack.Count)
        {
            for (int i = idx; i < stack.Count; i++) stack[i].SetLayerIndex(i);
        }
        else below?.EnableLayer();

        layer.BeforeHideLayer();
        if (layer.position == NivraLayer.Position.Middle && stack.Count == 0)
        {
            layerMiniMask?.SetActive(false);
            // RemoveLayerGame searches only the cache, so it waits until the closing layer's
            // object is inactive or destroyed.
            StartRoutine(IEWaitRemoveGameLayer(layer));
        }

        var type = layer.layerAnimType;
        // Without a clip player an animated layer would never reach its close hook.
        if (type != NivraLayer.AnimType.None && layer.anim == null) type = NivraLayer.AnimType.None;
        if (type != NivraLayer.AnimType.None)
        {
            // The clip's end event calls the layer's done hook; hiding and caching here as well
            // would cut the clip short.
            PlayClips(layer, below, opening: false);
            return;
        }
        layer.HideLayer();
        CacheLayer(layer);
    }

    /// <summary>
    /// Ends a layer's use: allowDestroy destroys it, otherwise it is switched off and filed under
    /// its layerKey. It does not touch the stacks, so the caller has to have taken the layer out or
    /// clear them afterwards.
    /// </summary>
    public void CacheLayer(NivraLayer layer)
    {
        if (layer == null) return;
        if (layer.allowDestroy)
        {
            layer.DestroyLayer();
            SceneObject.Destroy(layer.SceneObject);
            StartUnload();
            return;
        }
        layer.SceneObject.SetActive(false);
        if (!layerCaches.TryGetValue(layer.layerKey, out var list))
            layerCaches[layer.layerKey] = list = new List<NivraLayer>();
        // A layer filed twice could be handed out by CreateLayer for two showings at once.
        if (!list.Contains(layer)) list.Add(layer);
    }

    /// <summary>
    /// Closes at once without a clip and leaves the stack as it is; HideAllLayer clears the stacks
    /// afterwards.
    /// </summary>
    private void PrivateHideLayer(NivraLayer layer)
    {
        layer.DisableLayer();
        layer.BeforeHideLayer();
        layer.HideLayer();
        if (layer.allowDestroy)
        {
            layer.DestroyLayer();
            SceneObject.Destroy(layer.SceneObject);
        }
        else
        {
            // The layer may be in the middle of a clip, so the clip is stopped and the position
            // reset before the layer is stored for reuse.
            layer.anim?.Stop();
            layer.ResetPosition();
            CacheLayer(layer);
        }
    }

    public void HideAllLayer()
    {
        HideLoading();
        layerMiniMask?.SetActive(false);
        HideStack(NivraLayer.Position.Middle);
        HideStack(NivraLayer.Position.Top);
        HideStack(NivraLayer.Position.Bootom);
        foreach (var p in Positions) layers[p].Clear();
        // Has to follow the hiding, because game layers are found only once they are in the cache.
        RemoveLayerGame();
        StartUnload();
    }

    private void HideStack(NivraLayer.Position p)
    {
        scratch.Clear();
        scratch.AddRange(layers[p]);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i] != null && !scratch[i].SceneObject.IsDestroyed) PrivateHideLayer(scratch[i]);
        scratch.Clear();
    }

    public void GotoLogin()
    {
        HideAllLayer();
        ShowLayer(CreateLayer(firstLayer, null, false));
    }

    /// <summary>
    /// Destroys the cached layers marked isGameLayer; open ones are not touched.
    /// </summary>
    public void RemoveLayerGame()
    {
        foreach (var list in layerCaches.Values)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited. Lists
            // shrink but keys stay, as adding a key during the outer loop would make the
            // enumeration throw.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var layer = list[i];
                if (layer == null || !layer.isGameLayer) continue;
                list.RemoveAt(i);
                // The hiding hooks can run a second time here, as for a layer that
                // PrivateHideLayer has just cached, so overrides have to bear the repeat.
                layer.DisableLayer();
                layer.BeforeHideLayer();
                layer.HideLayer();
                layer.DestroyLayer();
                SceneObject.Destroy(layer.SceneObject);
            }
        }
        StartUnload();
    }

    /// <summary>
    /// Closes the bottom layers with the key LPopup through their own Close, working on a copy
    /// because closing may change the stack.
    /// </summary>
    public void CloseAllPopupBottom()
    {
        scratch.Clear();
        scratch.AddRange(layers[NivraLayer.Position.Bootom]);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i] != null && scratch[i].layerKey == "LPopup") scratch[i].Close();
        scratch.Clear();
    }

    private System.Collections.IEnumerator IEWaitRemoveGameLayer(NivraLayer layer)
    {
        var go = layer.SceneObject;
        while (!go.IsDestroyed && go.ActiveInHierarchy) yield return null;
        RemoveLayerGame();
    }

    // ---- unload ----

    public void UnloadAllAssets() => StartUnload();

    private void StartUnload()
    {
        // Requests made while a collection is pending share that one, so HideAllLayer, which asks
        // more than once, starts a single routine.
        if (unloadRoutine.IsRunning || !SceneObject.ActiveInHierarchy) return;
        unloadRoutine = StartRoutine(IEUnload());
    }

    // Destroyed objects are let go at the end of the frame; collect once they are.
    private System.Collections.IEnumerator IEUnload()
    {
        yield return null;
        GC.Collect();
    }

    // ---- Escape ----

    private Func<bool> escapeHandler;

    /// <summary>Escape closes the topmost open popup-like layer (top, then middle stack); the bottom screens stay.</summary>
    private bool OnEscape()
    {
        if (!IsActiveAndEnabled) return false;
        // Stops before index 0, as the bottom stack has its own rule below. True tells the event
        // system that the key was used.
        for (int p = Positions.Length - 1; p >= 1; p--)
        {
            var stack = layers[Positions[p]];
            if (stack.Count == 0) continue;
            var top = stack[stack.Count - 1];
            if (!top.isLayerAnimOpenDone) return true; // busy opening: swallow the key
            top.Close();
            return true;
        }
        // The bottom stack's top layer closes too when others lie under it, but the last remaining
        // one stays and the key is passed on. While the top is still opening, the key is used up
        // without closing anything.
        var bottom = layers[NivraLayer.Position.Bootom];
        if (bottom.Count > 1)
        {
            var top = bottom[bottom.Count - 1];
            if (top.isLayerAnimOpenDone) top.Close();
            return true;
        }
        return false;
    }
}
