#nullable enable
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>One digit of a digit clock; a change rolls the new digit in with the "Change" clip.</summary>
public sealed class NivraClockItem : Component
{
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public UIText? txt1, txt2, txt3;
    public UIAnimator? anim;
    public float animSpeed = 1f;
    public int number;

    private static string Digit(int n) => n >= 0 && n <= 9 ? Digits[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetText(int number)
    {
        this.number = number;
        var d = Digit(number);
        if (txt1 != null) txt1.Text = d;
        if (txt2 != null) txt2.Text = d;
        if (txt3 != null) txt3.Text = d;
    }

    public void StartAminText(int number)
    {
        if (number == this.number) return;
        var old = Digit(this.number);
        this.number = number;
        var d = Digit(number);
        // txt1 is the face; txt2 rolls out the old digit, txt3 rolls in the new one
        if (txt1 != null) txt1.Text = d;
        if (txt2 != null) txt2.Text = old;
        if (txt3 != null) txt3.Text = d;
        if (anim == null) return;
        anim.Enabled = true;
        anim.Speed = animSpeed;
        anim.SetTrigger("Change");
    }

    public void SetColor(Color color)
    {
        if (txt1 != null) txt1.Color = color;
        if (txt2 != null) txt2.Color = color;
        if (txt3 != null) txt3.Color = color;
    }
}
