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
}
