#nullable enable
using System.Globalization;
using TinyDiner.Engine;

namespace NivraSdk.UI;

/// <summary>
/// A number text that counts smoothly from the value shown to a new one over
/// <see cref="timeRun"/> seconds, formatted as money (optionally in the short K/M/B form from
/// <see cref="minSubMoney"/> on). The text is rebuilt only when the whole value shown changes.
/// </summary>
public sealed class NivraTextValueChange : Component
{
    public UIText? txtNumber;
    public bool isMoney;
    public bool isSubMoney;
    public float timeRun = 1f;
    public float minSubMoney;
    public TweenHandle? ltDescr;
    public float number;
    public float targetNumber;

    private Action<float>? step;
    private Action? done;
    private double shownValue = double.NaN;

    public bool IsCounting => ltDescr.HasValue && ltDescr.Value.IsActive;

    public void SetTimeRun(float timeRun)
    {
        if (!IsCounting) this.timeRun = timeRun;
    }

    public void SetNumber(float num) => SetNumber((double)num);

    public void SetNumber(double num)
    {
        Cancel();
        number = targetNumber = (float)num;
        ShowText(num);
    }

    public void ShowText(double num)
    {
        if (txtNumber == null) return;
        // money shows whole values: skip the rebuild while the whole value stays the same
        double key = isMoney ? Math.Truncate(num) : num;
        if (key.Equals(shownValue)) return;
        shownValue = key;
        if (isMoney)
        {
            // the full form is "12,345", made only when the text is drawn
            if (isSubMoney && num >= minSubMoney) txtNumber.Text = NivraCommon.ConvertSubMoneyString(num, 3, false);
            else txtNumber.SetGroupedNumber((long)Math.Truncate(num));
        }
        else txtNumber.Text = num.ToString("R", CultureInfo.InvariantCulture);
    }

    public void ShowOnlyText(string str)
    {
        shownValue = double.NaN;
        if (txtNumber != null) txtNumber.Text = str;
    }

    public void UpdateNumber(float newNumber) => UpdateNumber((double)newNumber);

    public void UpdateNumber(double newNumber)
    {
        targetNumber = (float)newNumber;
        Cancel();
        step ??= v => UpdateNewValue(v);
        done ??= Finish;
        ltDescr = Runtime.Tweens.Value(this, number, targetNumber, timeRun, step).OnComplete(done);
    }

    private void Finish()
    {
        ltDescr = null;
        number = targetNumber;
        ShowText(number);
    }

    public void StopValueChange()
    {
        Cancel();
        ShowText(targetNumber);
    }

    public void UpdateNewValue(float newNumber)
    {
        number = newNumber;
        ShowText(newNumber);
    }

    private void Cancel()
    {
        if (ltDescr.HasValue) ltDescr.Value.Kill();
        ltDescr = null;
    }
}
