/*
 * Checks that shown texts have language terms, that the shipped language packs agree with each
 * other, and that choosing, keeping and switching a language works. The coverage test plays a real
 * map in Vietnamese, opens the screens one after another and gathers through Untranslated the
 * texts that Translated rejects. The other tests use a bare Harness with small dictionaries, or
 * NivraLanguage directly, so one rule can be seen at a time. Languages are added or installed
 * before one is set, since the current language decides what each text shows.
 */
using System.Text;
using System.Text.RegularExpressions;
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;
using TinyDiner.Tests.Game.World;
using Xunit;

namespace TinyDiner.Tests.Game.Screens;

public class LanguageTests
{
    /// <summary>
    /// Two or more letters in a row make a word, so the single letters in "00m 30s" or "1.2K" do
    /// not count, while "Lv" does.
    /// </summary>
    private static readonly Regex Word = new(@"\p{L}{2,}", RegexOptions.Compiled);
    /// <summary>
    /// Tags are cut out before the search for words; otherwise the letters inside something like
    /// "&lt;color=red&gt;5&lt;/color&gt;" would make a plain number look untranslated.
    /// </summary>
    private static readonly Regex Tag = new("<[^>]*>", RegexOptions.Compiled);

    /// <summary>
    /// A shown text is fine when it was given a term, when it is the current language's text of
    /// a term, or when it holds no word (numbers, money, clocks like "00m 30s", signs).
    /// </summary>
    private static bool Translated(Localization terms, string source, string shown)
    {
        // Either side is enough: the source covers texts that were assigned a term, the shown text
        // covers strings the code had already translated before assigning them.
        if (terms.IsTerm(source) || terms.IsTranslation(shown)) return true;
        return !Word.IsMatch(Tag.Replace(shown, ""));
    }

    /// <summary>
    /// Climbs from the component to its root and puts each parent's name in front, giving
    /// "Root/Panel/Title", so a failure message tells where the text sits.
    /// </summary>
    private static string PathOf(Component c)
    {
        var sb = new StringBuilder(c.Name);
        for (var t = c.Transform.Parent; t != null; t = t.Parent) sb.Insert(0, t.SceneObject.Name + "/");
        return sb.ToString();
    }

    /// <summary>Every shown text of the loaded scenes that has no term, with where it is.</summary>
    private static List<string> Untranslated(Runtime r)
    {
        var bad = new List<string>();
        var texts = new List<UIText>();
        var labels = new List<WorldLabel>();
        foreach (var scene in new[] { r.Scenes.Persistent, r.Scenes.ActiveScene })
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(texts);
                root.GetComponentsInChildren(labels);
            }
        // Inactive, disabled and empty texts are passed over, so a text is judged only while it is
        // on show. Callers therefore have to open a screen and let time run before they ask.
        foreach (var t in texts)
            if (t.IsActiveAndEnabled && t.Text.Length > 0 && !Translated(r.Localization, t.Source, t.Text))
                bad.Add(PathOf(t) + ": \"" + t.Text + "\"");
        foreach (var l in labels)
            if (l.IsActiveAndEnabled && l.Text.Length > 0 && !Translated(r.Localization, l.Source, l.Text))
                bad.Add(PathOf(l) + ": \"" + l.Text + "\"");
        return bad;
    }

    /// <summary>
    /// Scans once with the whole map built and once more for each opened layer, and reports all the
    /// findings together at the end rather than stopping at the first.
    /// </summary>
    [Fact]
    public void Every_text_of_the_map_and_of_every_screen_has_a_term()
    {
        // Vietnamese is the stricter choice: in English a literal that equals a term's own text
        // would also pass as a translation.
        using var p = new MapPlayer(language: "vi");
        Assert.Equal("vi", p.R.Localization.Code);
        // every site paid: staff, machines and the upgrade rows all show their texts
        BenchMaps.BuildEverything(p.R.Scenes.ActiveScene);
        p.Seconds(8f);
        // A set, because a text that stays visible is found again in every later scan and should
        // be listed once.
        var bad = new HashSet<string>(Untranslated(p.R));
        var manager = NivraLayerController.Instance;
        // Iterates over a copy, so that showing layers cannot disturb the loop over the template
        // paths.
        foreach (var path in p.R.Templates.Paths.ToList())
        {
            if (!path.StartsWith(GameLayers.Path)) continue;
            var key = path.Substring(GameLayers.Path.Length);
            // The HUD is already open while the map plays, so the first scan has covered it;
            // showing and closing it here would take it away from the running map.
            if (key == "LGamePlay") continue;
            var layer = manager.ShowLayer(key);
            Assert.NotNull(layer);
            p.Seconds(1f);
            foreach (var b in Untranslated(p.R)) bad.Add(b);
            // Closed, and given a second to go, before the next layer opens, so that screens do
            // not pile up on each other.
            layer.Close();
            p.Seconds(1f);
        }
        Assert.True(bad.Count == 0, "texts without a term:\n" + string.Join("\n", bad.OrderBy(b => b)));
    }

    /// <summary>
    /// Compares the packs in both directions, then checks that the store names and the upgrade
    /// names from the map files are terms too.
    /// </summary>
    [Fact]
    public void Both_languages_have_the_same_terms_with_the_same_placeholders_and_every_upgrade_name_is_one()
    {
        var packs = NivraLanguage.Packs;
        // The order is fixed as well as the content, and the union below reads the packs by index.
        Assert.Equal(new[] { "en", "vi" }, packs.Select(p => p.code));
        var placeholder = new Regex(@"\{\d\}");
        // The union of both key sets makes a term that only one pack has fail for the other one.
        foreach (var term in packs[0].terms.Keys.Union(packs[1].terms.Keys))
            foreach (var pack in packs)
            {
                Assert.True(pack.terms.TryGetValue(term, out var text) && text.Length > 0, $"{pack.code} has no text for \"{term}\"");
                // Placeholders are sorted before comparing, so a translation may change their
                // order: "{0} of {1}" matches "{1} / {0}". Duplicates count, so a term with "{0}"
                // twice needs it twice in the text.
                Assert.Equal(placeholder.Matches(term).Select(m => m.Value).Order(), placeholder.Matches(text).Select(m => m.Value).Order());
            }
        foreach (var store in GameConfig.MAP_NAMES)
            Assert.True(packs.All(p => p.terms.ContainsKey(store)), $"store \"{store}\" has no term");
        // names that the upgrade screen shows come from the maps' content
        foreach (var file in Directory.GetFiles(Path.Combine(Content.Root, "maps"), "*.json"))
            foreach (var u in Content.Map(Path.GetFileNameWithoutExtension(file)).ToConfig().upgrades)
                Assert.True(packs.All(p => p.terms.ContainsKey(u.name)), $"{Path.GetFileName(file)}: upgrade \"{u.name}\" has no term");
    }

    /// <summary>
    /// The encoding after the dot is dropped and so is the region, except for Chinese, where
    /// "zh_TW.UTF-8" keeps it as "zh-TW". The neutral locales "C" and "POSIX", an empty name and
    /// null give an empty code instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("vi_VN.UTF-8", "vi")]
    [InlineData("en_GB", "en")]
    [InlineData("zh_TW.UTF-8", "zh-TW")]
    [InlineData("de-DE", "de")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_locale_name_gives_its_language_code(string locale, string code) =>
        Assert.Equal(code, NivraLanguage.CodeOfLocale(locale));

    /// <summary>
    /// Three runtimes show the order of preference: a kept choice first, then the system's
    /// language, then English.
    /// </summary>
    [Fact]
    public void The_first_start_takes_the_system_language_and_later_starts_keep_the_choice()
    {
        using var h = new Harness();
        NivraLanguage.Install(h.Runtime, "vi_VN.UTF-8");
        Assert.Equal("vi", NivraLanguage.CurrentCode);
        Assert.True(NivraLanguage.IsLanguageVietnamese());
        Assert.Equal("vi", h.Runtime.Prefs.GetString(NivraLanguage.PrefLanguage));

        // Starts on the first harness's data path with "vi" kept, while the system now says
        // English; the kept choice has to win.
        using var again = new Harness(dataPath: h.DataPath);
        again.Runtime.Prefs.SetString(NivraLanguage.PrefLanguage, "vi");
        NivraLanguage.Install(again.Runtime, "en_US.UTF-8");
        Assert.Equal("vi", again.Runtime.Localization.Code);

        // a kept language that is not shipped, and a system one that is not either: English
        using var odd = new Harness();
        odd.Runtime.Prefs.SetString(NivraLanguage.PrefLanguage, "xx");
        NivraLanguage.Install(odd.Runtime, "de_DE");
        Assert.Equal("en", odd.Runtime.Localization.Code);
        // An unknown code is refused with false, and the assertion after it shows that the current
        // language is left alone.
        Assert.False(NivraLanguage.ChangeLanguage("Klingon", "tlh"));
        Assert.Equal("en", odd.Runtime.Localization.Code);
    }

    /// <summary>
    /// Covers the kinds of text side by side: a bare term, a format with arguments, a text that is
    /// no term, and a term whose translation is empty.
    /// </summary>
    [Fact]
    public void Texts_given_a_term_follow_the_language_and_other_texts_stay_as_they_are()
    {
        using var h = new Harness();
        var terms = h.Runtime.Localization;
        terms.AddLanguage("en", new Dictionary<string, string> { ["Close"] = "Close", ["Lv.{0}"] = "Lv.{0}", ["Version {0}"] = "Version {0}", ["EMPTY"] = "" });
        terms.AddLanguage("vi", new Dictionary<string, string> { ["Close"] = "Đóng", ["Lv.{0}"] = "Cấp {0}", ["Version {0}"] = "Phiên bản {0}", ["EMPTY"] = "" });
        terms.SetLanguage("en");
        var go = h.NewObject("Texts");
        var close = go.AddComponent<UIText>();
        close.Text = "Close";
        var level = h.NewObject("Level").AddComponent<UIText>();
        // The pattern and its argument are given apart, so a language switch can translate
        // "Lv.{0}" and fill in the 3 again; a finished "Lv.3" would match no term.
        level.SetFormat("Lv.{0}", 3);
        var version = h.NewObject("Version").AddComponent<UIText>();
        version.SetFormat("Version {0}", "0.1.0");
        var plain = h.NewObject("Plain").AddComponent<WorldLabel>();
        plain.Text = "1.2K";
        var empty = h.NewObject("Empty").AddComponent<UIText>();
        empty.Text = "EMPTY";
        Assert.Equal(("Close", "Lv.3", "Version 0.1.0"), (close.Text, level.Text, version.Text));

        Assert.True(NivraLanguage.ChangeLanguage("Tiếng Việt", "vi"));
        Assert.Equal(("Đóng", "Cấp 3", "Phiên bản 0.1.0", "1.2K"), (close.Text, level.Text, version.Text, plain.Text));
        // Source still holds the term after the switch, not the Vietnamese text, which is what
        // lets the next switch look it up again.
        Assert.Equal(("Close", "Lv.{0}"), (close.Source, level.Source));
        // no (or an empty) translation: the term itself, or the given default
        Assert.Equal(("EMPTY", "EMPTY", "none", "Đóng"), (empty.Text, NivraLanguage.GetTranslation("EMPTY"), NivraLanguage.GetTranslation("Missing", "none"), NivraLanguage.GetTranslation("Close")));
        level.SetFormat("Lv.{0}", 4);
        Assert.Equal("Cấp 4", level.Text);
        // Going back to English must show the latest argument, 4, and not the 3 from the last time
        // English was shown.
        terms.SetLanguage("en");
        Assert.Equal(("Close", "Lv.4"), (close.Text, level.Text));
    }

    /// <summary>
    /// Empty dictionaries are enough here, because the three answers depend on the current code
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", "cn", false)]
    [InlineData("zh-CN", "cn", false)]
    [InlineData("vi", "vi", true)]
    [InlineData("en", "en", false)]
    public void The_code_for_links_folds_both_chinese_scripts(string code, string link, bool vietnamese)
    {
        using var h = new Harness();
        h.Runtime.Localization.AddLanguage(code, new Dictionary<string, string>());
        h.Runtime.Localization.SetLanguage(code);
        Assert.Equal((link, vietnamese, code.StartsWith("zh")), (NivraLanguage.GetLanguageCodeForLink(), NivraLanguage.IsLanguageVietnamese(), NivraLanguage.IsLanguageChinese()));
    }

    /// <summary>
    /// Drives the real dropdown and checks objects fetched before the switch, so the open screens
    /// themselves must change rather than be rebuilt.
    /// </summary>
    [Fact]
    public void The_settings_list_switches_the_language_of_open_screens_and_the_choice_is_kept()
    {
        using var p = new MapPlayer(pastTutorial: true);
        Assert.Equal("en", p.R.Localization.Code);
        var hud = NivraLayerController.Instance.GetLayer<LGamePlay>();
        var settings = (LSetting)NivraLayerController.Instance.ShowLayer(LSetting.LayerKey);
        p.Seconds(1f);
        var title = settings.SceneObject.GetComponentsInChildren<UIText>().First(t => t.Name == "Title");
        Assert.Equal(("Settings", "English"), (title.Text, settings.dropLanguage.CaptionText.Text));

        Assert.True(settings.dropLanguage.GetComponent<UIButton>().Press());
        Assert.True(settings.dropLanguage.IsExpanded);
        // The opened list has one button per language, and the second one is Vietnamese, matching
        // the order of the packs.
        var rows = settings.dropLanguage.List.SceneObject.GetComponentsInChildren<UIButton>();
        Assert.Equal(2, rows.Count);
        Assert.True(rows[1].Press());
        p.Frames(2);
        Assert.Equal(("vi", "Cài đặt", "Tiếng Việt"), (p.R.Localization.Code, title.Text, settings.dropLanguage.CaptionText.Text));
        Assert.Contains(hud.SceneObject.GetComponentsInChildren<UIText>(), t => t.Text == "Nâng cấp");
        // Compares the prefix only, so the test does not depend on the version number.
        Assert.StartsWith("Phiên bản ", settings.txtVersion.Text);

        p.Restart();
        Assert.Equal("vi", p.R.Localization.Code);
    }

    /// <summary>
    /// The named material "VietOutline" cannot be loaded here, so switching to Vietnamese has to
    /// fall back to mainMaterial.
    /// </summary>
    [Fact]
    public void A_text_whose_material_is_not_found_keeps_its_main_material_and_font_requests_give_none()
    {
        using var h = new Harness();
        h.Runtime.Localization.AddLanguage("en", new Dictionary<string, string>());
        h.Runtime.Localization.AddLanguage("vi", new Dictionary<string, string>());
        h.Runtime.Localization.SetLanguage("en");
        var go = h.NewObject("Title");
        go.AddComponent<UIText>();
        var material = go.AddComponent<NivraLanguageTextMaterial>();
        (material.languageCodes, material.materialNames, material.mainMaterial) = (new[] { "vi" }, new[] { "VietOutline" }, "Main");
        h.Step();
        Assert.Null(material.currentMaterial); // no asset manager: nothing changes
        h.NewObject("Assets").AddComponent<NivraAssetManager>().Initialize();
        // The language is set after the asset manager exists, because this change is what makes
        // the component choose its material.
        h.Runtime.Localization.SetLanguage("vi");
        Assert.Equal("Main", material.currentMaterial);
        Assert.NotNull(material.text);
        Assert.Null(NivraLanguageBundlesManager.LoadFromBundle("fonts/Sans", typeof(object)));
        Assert.Null(NivraLanguageBundlesManager.LoadFromBundle("other/Sans", typeof(object)));
    }
}
