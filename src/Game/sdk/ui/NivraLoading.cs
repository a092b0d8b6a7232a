/*
 * Shows the indicator by switching its scene object on and hides it by switching it off. With
 * autoHide, a routine hides it after 15 seconds and then runs the caller's callback; hiding it
 * earlier stops that routine, so the callback does not run.
 */
#nullable enable
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>The full-screen loading indicator the layer manager shows and hides.</summary>
public sealed class NivraLoading : Component
{
    public const float AutoHideSeconds = 15f;
    private static readonly WaitSeconds WaitAutoHide = new(AutoHideSeconds);

    public Action? actionCallback;

    public void ShowLoading(bool autoHide, Action? actionAutoHide)
    {
        actionCallback = actionAutoHide;
        SceneObject.SetActive(true);
        if (autoHide) StartRoutine(WaitToHideLoading());
    }

    public void HideLoading()
    {
        StopAllRoutines();
        SceneObject.SetActive(false);
    }

    public System.Collections.IEnumerator WaitToHideLoading()
    {
        yield return WaitAutoHide;
        var manager = NivraLayerController.Instance;
        if (manager != null) manager.HideLoading();
        else HideLoading();
        // HideLoading stops this routine from inside itself, yet an iterator runs on to its next
        // yield, so this call is still reached.
        actionCallback?.Invoke();
    }
}
