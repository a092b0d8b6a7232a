/*
 * Tests the popup layer as a player meets it: what stacks, what each button answers and plays, and
 * what a reused popup looks like. The private fixture puts a recording audio device, the audio
 * controller and the popup template on a layer harness, and the tests then open popups through the
 * static OpenPopup. Opening and closing take frames, so the tests step the harness before they
 * read the stack or press a button.
 */
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Sdk;

public class PopupTests
{
    private sealed class Popups : IDisposable
    {
        public readonly LayerFixture F = new();
        public readonly RecordingAudioDevice Sound = new();
        public readonly List<bool> Answers = new();

        public Popups()
        {
            // The device goes in before the controller that plays through it, and one frame runs
            // at the end, before a test opens its first popup.
            F.H.Runtime.Services.Register<IAudioDevice>(Sound);
            F.H.NewObject("NivraAudioController").AddComponent<NivraAudioController>();
            F.H.Runtime.Templates.Register("UI/Layers/" + LPopup.LayerKey, PopupTemplate.Build);
            F.H.Step();
        }

        public void Answer(bool yes) => Answers.Add(yes);

        public List<LPopup> Open() => F.Stack(NivraLayer.Position.Bootom).OfType<LPopup>().ToList();

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_same_message_is_shown_once_and_another_one_stacks_above_it()
    {
        using var p = new Popups();
        var first = LPopup.OpenPopup("ERROR", "Check INTERNET. Please try again!", p.Answer, true);
        // Title and text are the same while the first popup is still open, so the call has to hand
        // back that instance instead of stacking another.
        Assert.Same(first, LPopup.OpenPopup("ERROR", "Check INTERNET. Please try again!", p.Answer, true));
        Assert.Single(p.Open());
        var second = LPopup.OpenPopup("NOTIFICATION", "Something else", true);
        Assert.Equal(2, p.Open().Count);
        Assert.Equal(("LPopup_1", "LPopup_2"), (first.SceneObject.Name, second.SceneObject.Name));
        Assert.True(second.canvas.SortOrder > first.canvas.SortOrder);

        // once closed the message may come again
        p.F.Manager.CloseAllPopupBottom();
        p.F.H.Step(30);
        Assert.Empty(p.Open());
        Assert.NotNull(LPopup.OpenPopup("ERROR", "Check INTERNET. Please try again!", true));
        Assert.Single(p.Open());
    }

    [Theory]
    // button, labelled cancel shown, answer (null: none), sound
    [InlineData("ok", true, true, LPopup.SoundOk)]
    [InlineData("cancel", true, false, LPopup.SoundCancel)]
    [InlineData("cross", true, null, LPopup.SoundCancel)]
    [InlineData("cross", false, false, LPopup.SoundCancel)]
    [InlineData("backdrop", false, false, LPopup.SoundCancel)]
    public void Each_button_closes_the_popup_and_answers_as_it_should(string button, bool labelledCancel, bool? answer, string sound)
    {
        using var p = new Popups();
        var popup = LPopup.OpenPopup("Leave the game?", "Your diner is saved. See you soon!", "Quit", labelledCancel ? "Stay" : "", p.Answer, true);
        p.F.H.Step(40);
        Assert.Equal(("Quit", labelledCancel), (popup.txtBtOk.Text, popup.btActionCancel.SceneObject.ActiveSelf));
        // The cross is btCancel and the backdrop btCancel2; the labelled cancel is btActionCancel.
        var b = button switch { "ok" => popup.btOk, "cancel" => popup.btActionCancel, "cross" => popup.btCancel, _ => popup.btCancel2 };
        Assert.True(b.Press());
        // Beside a labelled cancel the cross only dismisses and sends no answer. With an empty
        // cancel label the cross or backdrop is the one way to refuse, so it answers false.
        Assert.Equal(answer == null ? Array.Empty<bool>() : new[] { answer.Value }, p.Answers);
        Assert.Equal(sound, p.Sound.Played.Last());
        p.F.H.Step(40);
        Assert.Empty(p.Open());
        // a second press (a late click on the closing popup) answers nothing more
        b.Press();
        // At most one rather than exactly one, because the row with a null answer stays at zero.
        Assert.True(p.Answers.Count <= 1);
    }

    [Fact]
    public void A_popup_without_labels_or_close_cannot_be_closed_by_touch_and_the_next_one_starts_clean()
    {
        using var p = new Popups();
        var popup = LPopup.OpenPopup("NOTIFICATION", "Loading your diner", false);
        p.F.H.Step(40);
        Assert.False(popup.gButtonGroup.ActiveSelf);
        Assert.False(popup.btCancel.SceneObject.ActiveSelf);
        Assert.False(popup.btCancel2.Press());
        Assert.Single(p.Open());
        p.F.Manager.CloseAllPopupBottom();
        p.F.H.Step(40);
        Assert.Empty(p.Open());

        // the cached popup comes back without the buttons of its last use
        var again = LPopup.OpenPopup("ERROR", "Asked with OK", p.Answer, false);
        // The same instance returns, so what its last use hid, here the whole button group, has to
        // be set again on opening.
        Assert.Same(popup, again);
        Assert.True(again.btOk.SceneObject.ActiveSelf);
        Assert.False(again.btActionCancel.SceneObject.ActiveSelf);
        Assert.Equal("OK", again.txtBtOk.Text);
    }

    [Fact]
    public void Without_a_layer_manager_nothing_opens()
    {
        using var h = new Harness();
        // OpenPopup has to return null here rather than throw, so a caller must be ready for a
        // null popup.
        Assert.Null(LPopup.OpenPopup("ERROR", "nobody to show it", true));
    }
}
