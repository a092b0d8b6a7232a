using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// The resource provider the language tables ask for fonts and font materials: "fonts/NAME" asks
/// the asset manager for a font, "<see cref="TextFontFolder"/>/NAME" for a text font and
/// "<see cref="TextMaterialFolder"/>/NAME" for a text-font material. Anything else, or nothing
/// found, gives none, and the text keeps its own.
/// </summary>
public static class NivraLanguageBundlesManager
{
    public static string TextFontFolder = "TextFonts";
    public static string TextMaterialFolder = "TextMaterials";

    public static object LoadFromBundle(string path, Type assetType)
    {
        var manager = NivraAssetManager.singleton;
        if (manager == null || string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/');
        if (parts.Length < 2 || parts[1].Length == 0) return null;
        if (parts[0] == "fonts") return manager.GetFont(parts[1]);
        if (parts[0] == TextFontFolder) return manager.GetTextFont(parts[1]);
        if (parts[0] == TextMaterialFolder) return manager.GetFontMaterial(parts[1]);
        return null;
    }
}

/// <summary>
/// Gives its text a material per language when the language changes: the material named for the
/// current code, or <see cref="mainMaterial"/> when the code is not listed or nothing comes back.
/// The material in use is <see cref="currentMaterial"/> (the desktop draws every text with one font).
/// </summary>
public sealed class NivraLanguageTextMaterial : Component
{
    public string[] languageCodes;
    public string[] materialNames;
    public object mainMaterial;
    public UIText text;
    public object currentMaterial;
    private readonly Action onChange;

    public NivraLanguageTextMaterial() => onChange = OnLocalizeChange;

    protected override void OnEnable()
    {
        Runtime.Localization.Changed += onChange;
        OnLocalizeChange();
    }

    protected override void OnDisable() => Runtime.Localization.Changed -= onChange;

    public void OnLocalizeChange()
    {
        text ??= GetComponent<UIText>();
        if (NivraAssetManager.singleton == null) return;
        if (languageCodes == null || languageCodes.Length == 0 || materialNames == null || materialNames.Length != languageCodes.Length) return;
        int at = Array.IndexOf(languageCodes, Runtime.Localization.Code);
        if (at < 0 || at >= materialNames.Length) { currentMaterial = mainMaterial; return; }
        currentMaterial = NivraAssetManager.singleton.GetFontMaterial(materialNames[at]) ?? mainMaterial;
    }
}
