/*
 * Plays a burst of notes as a chain of tweens for each note: ShowEffect scatters and grows it, Fly
 * waits and sends it to the target, and Arrive hides and counts it, closing the layer when count
 * reaches max. The callbacks carry the burst number they were started with and do nothing once
 * burst has moved on, which happens at a new ShowEffect and at HideLayer. Notes are kept in
 * goMoneys and used again by later bursts. Build makes the objects that these steps rely on.
 */
using System.Numerics;
using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The celebration after a lump sum (already credited): a burst of notes that fly to the money
/// counter while "+amount" pops up; the layer closes itself when the last note has arrived.
/// </summary>
public sealed class LMoney : NivraLayer
{
    public const string Key = "LMoney";
    public const int NotesMin = 15, NotesMax = 24;

    public UIText txtMoney;
    public Transform tranMoney;
    public SceneObject goMoneyTemplate;
    public Transform goMoneyContent;
    public List<SceneObject> goMoneys = new();
    public int count;
    /// <summary>
    /// Notes in the current burst; count runs from 0 up to it, and both are 0 once the layer is
    /// hidden.
    /// </summary>
    public int max;
    public int amount;

    // each burst has its own number: notes of a burst that was replaced no longer count
    private int burst;

    /// <summary>Shows the burst for <paramref name="money"/>; a second call while one runs adds its sum and starts a fresh burst.</summary>
    public void ShowEffect(int money)
    {
        // IsRunning must be read before max and count are reset below. A call with 200 while 500
        // is showing gives "+700"; after the last note has arrived it gives "+200".
        amount = IsRunning ? amount + money : money;
        burst++;
        int run = burst;
        // Hides the whole pool first, so a burst of 16 after one of 24 leaves no old notes on
        // screen.
        StopAll();
        if (txtMoney != null)
        {
            txtMoney.Text = "+" + NivraCommon.ConvertStringMoney(amount, ",");
            var t = txtMoney.Transform;
            t.LocalScale = Vector3.Zero;
            Runtime.Tweens.Scale(t, 1f, 0.3f).SetDelay(0.5f).SetEase(Ease.OutBack);
            // The text grows from 0.5 s to 0.8 s, holds, and shrinks from 1.6 s to 1.85 s.
            Runtime.Tweens.DelayedCall(t, 1.6f, () => Runtime.Tweens.Scale(t, 0f, 0.25f));
        }
        max = Runtime.Random.Range(NotesMin, NotesMax + 1);
        count = 0;
        for (int i = 0; i < max; i++)
        {
            var note = NoteAt(i);
            // Without a note to show, max drops to the number already started, so count can still
            // reach it; at 0 no note would ever arrive, and the layer is closed below.
            if (note == null) { max = i; break; }
            var tr = note.Transform;
            tr.LocalPosition = new Vector3(Runtime.Random.Range(-220f, 220f), Runtime.Random.Range(-250f, 250f), 0f);
            tr.LocalScale = Vector3.Zero;
            note.SetActive(true);
            float s = Runtime.Random.Range(1.2f, 2.2f);
            float grow = Runtime.Random.Range(0.3f, 0.5f);
            Runtime.Tweens.Scale(tr, new Vector3(s, s, 1f), grow).SetDelay(Runtime.Random.Range(0f, 0.3f)).SetEase(Ease.OutBack)
                .OnComplete(() => Fly(note, run));
        }
        if (max == 0) Close();
    }

    /// <summary>A burst is showing.</summary>
    public bool IsRunning => max > 0 && count < max;

    private void Fly(SceneObject note, int run)
    {
        if (run != burst) return;
        var tr = note.Transform;
        // The burst is checked again inside the call, since another may have started during this
        // second.
        Runtime.Tweens.DelayedCall(tr, 1f, () =>
        {
            if (run != burst) return;
            Runtime.Tweens.Scale(tr, 0f, 0.4f);
            // Local positions match because Build puts the target under the same content as the
            // notes; without a target they fly to its centre.
            var to = tranMoney != null ? tranMoney.LocalPosition : Vector3.Zero;
            Runtime.Tweens.LocalMove(tr, to, 0.3f).SetEase(Ease.InSine).OnComplete(() => Arrive(note, run));
        });
    }

    private void Arrive(SceneObject note, int run)
    {
        if (run != burst) return;
        // The move takes 0.3 s but the shrink 0.4 s, so the shrink is still running here and must
        // be stopped before the note is used again.
        Runtime.Tweens.Kill(note.Transform);
        note.SetActive(false);
        count++;
        if (count == max) Close();
    }

    /// <summary>
    /// Returns the pooled note or clones a new one; null means the template or its parent is not
    /// set.
    /// </summary>
    private SceneObject NoteAt(int i)
    {
        if (i < goMoneys.Count) return goMoneys[i];
        if (goMoneyTemplate == null || goMoneyContent == null) return null;
        var made = SceneObjectCloner.Instantiate(goMoneyTemplate, goMoneyContent);
        made.Name = "Note" + i;
        goMoneys.Add(made);
        return made;
    }

    private void StopAll()
    {
        for (int i = 0; i < goMoneys.Count; i++)
        {
            Runtime.Tweens.Kill(goMoneys[i].Transform);
            goMoneys[i].SetActive(false);
        }
        if (txtMoney != null) Runtime.Tweens.Kill(txtMoney.Transform);
    }

    /// <summary>
    /// Raising burst disarms callbacks still pending, and zeroing max and count makes IsRunning
    /// false, so the next sum starts afresh.
    /// </summary>
    public override void HideLayer()
    {
        base.HideLayer();
        burst++;
        StopAll();
        max = count = 0;
    }

    public static SceneObject Build(Transform parent)
    {
        var canvas = Ui.Canvas(Key, 40, parent);
        var layer = canvas.AddComponent<LMoney>();
        layer.position = Position.Top;
        layer.layerAnimType = AnimType.None;
        var content = Ui.Rect("Content", canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        layer.goMoneyContent = content.Transform;
        // the HUD's money counter sits at the top centre of the reference screen
        var target = Ui.Rect("Target", content.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Measured from the centre, half the reference height less 78 lies 78 below the top edge.
        // This must follow the money counter if that moves.
        target.Transform.LocalPosition = new Vector3(-108f, Ui.Reference.Y / 2f - 78f, 0f);
        layer.tranMoney = target.Transform;
        var template = HudLayout.Icon(content.Transform, "item_MONEY", Vector2.Zero, 48f);
        template.SceneObject.Name = "NoteTemplate";
        template.SceneObject.SetActive(false);
        layer.goMoneyTemplate = template.SceneObject;
        layer.txtMoney = Ui.Text("Amount", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(700f, 140f), "", 110f, HudLayout.Gold);
        layer.txtMoney.Bold = true;
        layer.txtMoney.Outline = new Color(0.3f, 0.17f, 0.08f);
        layer.txtMoney.Transform.LocalScale = Vector3.Zero;
        return canvas;
    }
}
