/*
 * Checks the shared text, number, time, colour, random and download helpers, and the counter that
 * animates a number in a text field. Most cases are plain calls with a fixed input and the exact
 * result. Helpers that draw random numbers, read the clock or download need a Harness, whose
 * runtime they use. Some behaviour hangs on static hooks, namely the translator, the text loader
 * and the banned word list, so tests that set them put them back in a finally block to keep later
 * tests unaffected.
 */
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

public class CommonTests
{
    /// <summary>
    /// Fractions are cut toward zero, not rounded: 7.99 gives 7, and -0.5 gives 0 without a minus
    /// sign. An empty separator falls back to a dot, so 1000 becomes 1.000.
    /// </summary>
    [Theory]
    [InlineData(999d, ",", "999")]
    [InlineData(1000d, ",", "1,000")]
    [InlineData(1234567d, ",", "1,234,567")]
    [InlineData(-1500d, ",", "-1,500")]
    [InlineData(0.9d, ",", "0")]
    [InlineData(-0.5d, ",", "0")]
    [InlineData(7.99d, ",", "7")]
    [InlineData(1000d, "", "1.000")]
    [InlineData(1234567d, ".", "1.234.567")]
    public void Plain_money_text(double money, string comma, string expected) =>
        Assert.Equal(expected, NivraCommon.ConvertStringMoney(money, comma));

    /// <summary>
    /// Digits past the third are dropped, so 1999 is 1.99 K and 999999 stays 999K instead of
    /// turning into 1M. Trailing zeros go too: 2500000000 is 2.5B.
    /// </summary>
    [Theory]
    [InlineData(999d, false, "999")]
    [InlineData(1000d, false, "1K")]
    [InlineData(1234d, false, "1.23K")]
    [InlineData(1999d, true, "1.99 K")]
    [InlineData(12345d, false, "12.3K")]
    [InlineData(123456d, false, "123K")]
    [InlineData(999999d, false, "999K")]
    [InlineData(1234567d, false, "1.23M")]
    [InlineData(2500000000d, false, "2.5B")]
    [InlineData(290d, false, "290")]
    [InlineData(1290d, false, "1.29K")]
    public void Short_money_text_truncates_to_three_digits(double money, bool space, string expected) =>
        Assert.Equal(expected, NivraCommon.ConvertSubMoneyString(money, 3, space));

    [Fact]
    public void Number_parsers_answer_zero_for_anything_unreadable()
    {
        Assert.Equal(0, NivraCommon.ConvertStringMoneyToNumber("abc"));
        Assert.Equal(0, NivraCommon.ConvertStringMoneyToNumber(""));
        Assert.Equal(0, NivraCommon.ConvertStringMoneyToNumber("99,999,999,999")); // beyond 32 bits
        Assert.Equal(1234567, NivraCommon.ConvertStringMoneyToNumber("1,234,567"));
        Assert.Equal(0d, NivraCommon.ConvertStringMoneyToDouble(null));
        // The currency sign and the dot are both skipped, so the dot groups thousands here and
        // 1.500 means 1500.
        Assert.Equal(1500d, NivraCommon.ConvertStringMoneyToDouble("$1.500"));
        Assert.Equal(0d, NivraCommon.GetInputFieldNumber(""));
        Assert.Equal(42d, NivraCommon.GetInputFieldNumber("4x2"));
        // This overload takes the dot as a decimal point, cuts the fraction and, unlike the
        // parsers above, throws on text it cannot read.
        Assert.Equal("1,500", NivraCommon.ConvertStringMoney("1500.7"));
        Assert.Throws<FormatException>(() => NivraCommon.ConvertStringMoney("lots"));
    }

    /// <summary>
    /// Minutes do not roll over into hours: 3600 seconds is 60:00.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(754, "12:34")]
    [InlineData(3600, "60:00")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(0, "00:00")]
    public void Minutes_and_seconds(int time, string expected) =>
        Assert.Equal(expected, NivraCommon.ConvertIntegerToTime(time));

    /// <summary>
    /// Zero parts at the end are left out, but a zero between two others stays: 3605 is 1 hour 0
    /// minute 5 seconds, while 7260 stops at the minute. Zero and one take the singular.
    /// </summary>
    [Theory]
    [InlineData(45, false, "45 seconds")]
    [InlineData(60, false, "1 minute")]
    [InlineData(125, false, "2 minutes 5 seconds")]
    [InlineData(3600, false, "1 hour")]
    [InlineData(3605, false, "1 hour 0 minute 5 seconds")]
    [InlineData(7260, false, "2 hours 1 minute")]
    [InlineData(0, false, "0 second")]
    [InlineData(1, true, "1 second")]
    [InlineData(90, true, "90 seconds")]
    public void Duration_in_words(int seconds, bool onlySeconds, string expected) =>
        Assert.Equal(expected, NivraCommon.ConvertIntegerToTimeString(seconds, onlySeconds));

    [Fact]
    public void Duration_words_come_from_the_translation_terms()
    {
        // 3720 seconds is one hour and two minutes, so the singular HOUR and the plural MINUTES
        // are looked up, and their words are put in lower case.
        NivraLocalize.Translate = k => k switch { "HOUR" => "Giờ", "MINUTES" => "Phút", _ => null };
        try { Assert.Equal("1 giờ 2 phút", NivraCommon.ConvertIntegerToTimeString(3720, false)); }
        finally { NivraLocalize.Translate = null; }
    }

    [Fact]
    public void Colours_from_hex_and_the_failure_message()
    {
        var c = NivraCommon.ParseColor("#FF000080");
        Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B));
        // Alpha comes last: hex 80 is 128 of 255, about 0.502, so it is compared to two decimals
        // only.
        Assert.Equal(0.5f, c.A, 2);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), NivraCommon.ParseColor("0x00FF00"));
        // Short forms, wrong lengths, letters outside A to F and the empty string are all refused,
        // and the message repeats the input.
        foreach (var bad in new[] { "FFF", "#12345", "#GG0000", "", "#FF0000FF00" })
        {
            var e = Assert.Throws<FormatException>(() => NivraCommon.ParseColor(bad));
            Assert.Equal(bad + " is not a valid color string.", e.Message);
        }
    }

    [Fact]
    public void Rich_text_and_string_helpers()
    {
        // An alignment of 3 adds no tag, while 1 wraps the text as centred.
        Assert.Equal("x", NivraCommon.SetAlign("x", 3));
        Assert.Equal("<align=\"center\">x</align>", NivraCommon.SetAlign("x", 1));
        Assert.Equal("<i><size=80%>x</size></i>", NivraCommon.SetSizeItalicsString("x", 80));
        Assert.Equal("<color=#FF090D>x</color>", NivraCommon.FillColorString("x", NivraCommon.HEX_RED));
        Assert.Equal("Hi there", NivraCommon.ConvertStringHTML("<B>Hi</b> <span a='1'>there</span>"));
        Assert.Equal("abc...", NivraCommon.ConvertEllipseText("abcdef", 3));
        // Placeholders are filled from left to right, and the value left over is ignored.
        Assert.Equal("a1b2c", NivraCommon.CustomString("a{}b{}c", "{}", "1", "2", "3"));
        Assert.Equal("xxxx-1234-xxxx", NivraCommon.ConvertStringStar("5555-1234-5555", 0, 4));
        Assert.Equal("", NivraCommon.ConvertStringStar("", 0, 2));
        Assert.True(NivraCommon.HasSpecialChar("a\"b"));
        Assert.True(NivraCommon.HasSpecialChar("a_b"));
        Assert.False(NivraCommon.HasSpecialChar("a_b", "_"));
        // The space, the dot and the exclamation mark make three.
        Assert.Equal(3, NivraCommon.CountSpecialCharacter("a b.c!", null));
        Assert.True(NivraCommon.IsEmail("chef.ana@tiny-diner.com"));
        Assert.False(NivraCommon.IsEmail("chef@diner"));
        Assert.False(NivraCommon.IsEmail(null));
        var query = NivraCommon.GetParamsFromURL("https://x.io/p?name=Tiny%20Diner&id=7#top");
        // The value is percent-decoded, and the fragment after # does not end up in the last
        // parameter.
        Assert.Equal("Tiny Diner", query["name"]);
        Assert.Equal("7", query["id"]);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("<!DOCTYPE html><html>", true)]
    [InlineData("<?xml version=\"1.0\"?><Error><Code>NoSuchKey</Code>", true)]
    [InlineData("{\"money\":5}", false)]
    public void Response_error_pages_are_recognised(string data, bool error) =>
        Assert.Equal(error, NivraCommon.CheckResponseError(data));

    [Fact]
    public void Digests_and_base64()
    {
        // The well-known MD5 test value for "abc", in lower-case hex.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", NivraCommon.MD5Encode("abc"));
        Assert.Equal("", NivraCommon.Base64Encode(""));
        Assert.Equal("YWJj", NivraCommon.Base64Encode("abc"));
        // The Vietnamese letters survive only if both directions use the same full Unicode
        // encoding.
        Assert.Equal("Quán ăn nhỏ", NivraCommon.Base64Decode(NivraCommon.Base64Encode("Quán ăn nhỏ")));
        // Text that is not base64 gives an empty string instead of an exception.
        Assert.Equal("", NivraCommon.Base64Decode("%%%"));
    }

    [Fact]
    public void Banned_words_are_masked_even_with_spaces_and_a_missing_list_changes_nothing()
    {
        var load = NivraCommon.LoadTextResource;
        try
        {
            // The word list is kept after its first use, so it is cleared before each change of
            // loader; otherwise the old list would still apply.
            NivraCommon.badMessages = null;
            NivraCommon.LoadTextResource = _ => null;
            Assert.Equal("you dork", NivraCommon.ReplaceBadMessage("you dork"));
            NivraCommon.badMessages = null;
            NivraCommon.LoadTextResource = _ => "[\"dork\"]";
            // Case is ignored and the spaces inside a word are masked with it: "d o r k" is seven
            // characters and gives seven stars.
            Assert.Equal("you **** and *******!", NivraCommon.ReplaceBadMessage("you DORK and d o r k!"));
            // Only whole words are masked, so a longer word that contains a banned one stays.
            Assert.Equal("dorky", NivraCommon.ReplaceBadMessage("dorky"));
            NivraCommon.badMessages = null;
            NivraCommon.LoadTextResource = _ => "not json";
            Assert.Equal("dork", NivraCommon.ReplaceBadMessage("dork"));
        }
        finally { NivraCommon.LoadTextResource = load; NivraCommon.badMessages = null; }
    }

    [Fact]
    public void Random_helpers_follow_the_runtime_seed()
    {
        List<int> Run()
        {
            // Each run gets its own runtime with the same seed, disposed before the next begins,
            // so both start from the same random state.
            using var h = new Harness(seed: 77);
            var list = NivraCommon.RandomListIntNumber(10, 6, 4);
            var ids = new List<int> { 1, 2, 3, 4, 5 };
            NivraCommon.Shuffle(ids);
            list.AddRange(ids);
            list.Add(NivraCommon.RandomIntNumber(0, 1000));
            Assert.Equal(6, NivraCommon.RandomString(6).Length);
            return list;
        }
        var a = Run();
        Assert.Equal(a, Run());
        Assert.Equal(4 + 5 + 1, a.Count);
        // The four numbers start at 10 and span six values, so 15 is the highest.
        Assert.All(a.GetRange(0, 4), v => Assert.InRange(v, 10, 15));
        // Sorting undoes the shuffle and shows that no value was lost or repeated.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, a.GetRange(4, 5).OrderBy(v => v));
    }

    [Fact]
    public void Unix_time_comes_from_the_runtime_clock()
    {
        using var h = new Harness(now: new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero).ToUnixTimeSeconds(), NivraCommon.UnixTimeNow());
        Assert.Equal("", NivraCommon.FormatStringToStringDateTime("yyyy", "/Date(oops)/"));
    }

    [Fact]
    public void A_download_that_fails_gives_none_and_logs_why()
    {
        using var h = new Harness();
        var go = h.NewObject("Img");
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<UIImage>();
        bool called = false;
        // It starts as a real object, so the null checked later must have come from the callback.
        NivraTexture got = new();
        NivraCommon.LoadImageFromURL(img, "file:///etc/passwd", t => { called = true; got = t; });
        Assert.True(h.RunUntil(() => called, 5f));
        Assert.Null(got);
        Assert.Null(img.Sprite);
        Assert.Contains(h.LogLines, l => l.Contains("Download failed: not a web address"));
    }

    [Fact]
    public void The_money_counter_switches_to_the_short_form_and_counts_from_the_shown_value()
    {
        using var h = new Harness();
        var go = h.NewObject("Money");
        var text = go.AddComponent<UIText>();
        var counter = go.AddComponent<NivraTextValueChange>();
        counter.txtNumber = text;
        counter.isMoney = true;
        counter.isSubMoney = true;
        // The limit itself already uses the short form: 9999 is written out and 10000 becomes 10K.
        counter.minSubMoney = 10000;

        counter.SetNumber(9999);
        Assert.Equal("9,999", text.Text);
        counter.SetNumber(10000);
        Assert.Equal("10K", text.Text);

        counter.SetNumber(0);
        counter.UpdateNumber(1000);
        h.RunFor(0.5f);
        float halfway = counter.number;
        // Counting to 1000 takes about a second, so half a second in, roughly 500 is shown; the
        // range leaves room for frame steps.
        Assert.InRange(halfway, 400f, 600f);
        counter.UpdateNumber(2000); // starts again from what is shown
        h.Step();
        // One frame moves the number only a little. A jump to the old target of 1000 would land
        // far above this range.
        Assert.InRange(counter.number, halfway, halfway + 50f);
        h.RunFor(1.05f);
        Assert.Equal(2000f, counter.number);
        Assert.Equal("2,000", text.Text);
        Assert.False(counter.IsCounting);
    }
}
