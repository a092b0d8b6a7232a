#nullable enable
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The desktop's own settings beside the game's: fullscreen, the borderless window, the window size and the UI scale,
/// kept in the preference store and applied at once (and again at start).
/// </summary>
public static class GameSettings
{
    public const string KeyFullscreen = "WINDOW_FULLSCREEN";
    public const string KeyUiScale = "UI_SCALE";
    public const string KeyBorderless = "WINDOW_BORDERLESS";

    public static readonly float[] UiScales = { 0.85f, 1f, 1.15f, 1.3f };
    public static readonly string[] UiScaleNames = { "Small", "Normal", "Large", "Larger" };

    public static IWindowSettings? Window => Runtime.Current?.Services.Get<IWindowSettings>();

    /// <summary>Applies what the store holds; called once the window and the preferences exist.</summary>
    public static void ApplySaved(Runtime runtime)
    {
        runtime.Screen.UiScale = runtime.Prefs.GetFloat(KeyUiScale, 1f);
        var window = runtime.Services.Get<IWindowSettings>();
        if (window == null) return;
        Apply(window, KeyBorderless, runtime.Prefs.GetInt(KeyBorderless, 0) == 1);
        if (runtime.Prefs.HasKey(KeyFullscreen)) Apply(window, KeyFullscreen, runtime.Prefs.GetInt(KeyFullscreen) == 1);
    }

    public static bool IsFullscreen => Window?.Fullscreen ?? false;

    public static void SetFullscreen(bool on) => Keep(KeyFullscreen, on);

    public static bool IsBorderless => Window?.Borderless ?? false;

    /// <summary>The window without the system's title bar (the game's own strip instead); kept.</summary>
    public static void SetBorderless(bool on) => Keep(KeyBorderless, on);

    /// <summary>Applies a window switch at once and keeps it under its key.</summary>
    private static void Keep(string key, bool on)
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        var window = rt.Services.Get<IWindowSettings>();
        if (window != null) Apply(window, key, on);
        rt.Prefs.SetInt(key, on ? 1 : 0);
    }

    /// <summary>Sets the window's switch of that key only when it differs: each switch remakes the window.</summary>
    private static void Apply(IWindowSettings window, string key, bool on)
    {
        if (key == KeyFullscreen)
        {
            if (window.Fullscreen != on) window.Fullscreen = on;
        }
        else if (window.Borderless != on) window.Borderless = on;
    }

    public static void ResetWindowSize()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        rt.Prefs.SetInt(KeyFullscreen, 0);
        rt.Services.Get<IWindowSettings>()?.ResetSize();
    }

    /// <summary>The entry of <see cref="UiScales"/> nearest the current scale.</summary>
    public static int UiScaleIndex()
    {
        float s = Runtime.Current?.Screen.UiScale ?? 1f;
        int best = 1;
        for (int i = 0; i < UiScales.Length; i++)
            if (MathF.Abs(UiScales[i] - s) < MathF.Abs(UiScales[best] - s)) best = i;
        return best;
    }

    public static void SetUiScale(int index)
    {
        var rt = Runtime.Current;
        if (rt == null || index < 0 || index >= UiScales.Length) return;
        rt.Screen.UiScale = UiScales[index];
        rt.Prefs.SetFloat(KeyUiScale, UiScales[index]);
    }
}
