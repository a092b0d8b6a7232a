using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Engine.UI;

public class NumberTextTests
{
    [Fact]
    public void Numbers_become_text_when_read_and_plain_text_and_numbers_replace_each_other()
    {
        using var h = new Harness();
        var go = h.NewObject("labels");
        var ui = go.AddComponent<UIText>();
        var world = go.AddComponent<WorldLabel>();

        ui.SetNumber(1234);
        world.SetNumber(-5);
        Assert.Equal("1234", ui.Text);
        Assert.Equal("-5", world.Text);
        Assert.Same(ui.Text, ui.Text); // made once, then kept

        ui.Text = "MAX";
        ui.SetNumber(1234); // the same number again after a plain text still shows
        Assert.Equal("1234", ui.Text);
        ui.SetNumber(1235);
        ui.Text = null;
        Assert.Equal("", ui.Text);

        // money groups its thousands; the same value ungrouped is a new text
        ui.SetGroupedNumber(1234567);
        Assert.Equal("1,234,567", ui.Text);
        ui.SetGroupedNumber(-999);
        Assert.Equal("-999", ui.Text);
        ui.SetNumber(-999);
        ui.SetGroupedNumber(-1000);
        Assert.Equal("-1,000", ui.Text);
    }

    [Fact]
    public void A_text_written_into_a_buffer_reads_as_its_string_and_counts_its_changes_without_allocating()
    {
        using var h = new Harness();
        h.Runtime.Localization.AddLanguage("vi", new Dictionary<string, string> { ["Unlock {0} Car"] = "Mở xe {0}", ["Burger"] = "Bánh", ["{0:D2}m {1:D2}s"] = "{0:D2}p {1:D2}g" });
        h.Runtime.Localization.SetLanguage("vi");
        var ui = h.NewObject("text").AddComponent<UIText>();
        var buffer = new char[64];
        var cases = new (Action set, string shown)[]
        {
            (() => ui.SetNumber(-42), "-42"),
            (() => ui.SetGroupedNumber(1234567), "1,234,567"),
            (() => ui.SetFormat("{0:D2}:{1:D2}:{2:D2}", 1, 2, 3), "01:02:03"),
            (() => ui.SetFormat("{0:D2}m {1:D2}s", 5, 7), "05p 07g"),              // the format is a term
            (() => ui.SetFormat("{{{0}}} of {1}", 3, 9), "{3} of 9"),
            (() => ui.SetFormat("Unlock {0} Car", "Burger"), "Mở xe Bánh"),       // format and filler translated
            (() => ui.SetFormat("{0} - {1}% completed", "Map", "40"), "Map - 40% completed"),
            (() => ui.SetFormat("{0} and {1}", "a"), "a and {1}"),                 // no second filler: left as it is
            (() => ui.Text = "Burger", "Bánh"),
            (() => ui.Text = "plain", "plain"),
        };
        foreach (var (set, shown) in cases)
        {
            int before = ui.TextChanges;
            set();
            Assert.NotEqual(before, ui.TextChanges);
            int n = ui.WriteText(buffer);
            Assert.Equal(shown, new string(buffer, 0, n));
            Assert.Equal(shown, ui.Text);
        }

        // what cannot be filled here is left to the string, and a buffer too small says so
        ui.SetFormat("{0,4}", 7);
        Assert.Equal(-2, ui.WriteText(buffer));
        ui.SetGroupedNumber(1234567);
        Assert.Equal(-1, ui.WriteText(new char[4]));

        // the same value again is no change; nothing set is no text
        int changes = ui.TextChanges;
        ui.SetGroupedNumber(1234567);
        Assert.Equal(changes, ui.TextChanges);
        ui.Text = null;
        Assert.False(ui.HasText);
        Assert.True(h.NewObject("other").AddComponent<UIText>() is { HasText: false, TextChanges: 0 });

        // a running clock and counter are written without a string
        ui.SetFormat("{0:D2}:{1:D2}", 0, 0);
        ui.WriteText(buffer);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 100; s++)
        {
            ui.SetFormat("{0:D2}:{1:D2}", s / 60, s % 60);
            ui.WriteText(buffer);
            ui.SetGroupedNumber(s * 1001);
            ui.WriteText(buffer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
