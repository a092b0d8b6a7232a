/*
 * Checks how payments pile up as notes, how the player takes them, and how spending, restoring,
 * tips and the ATM offer move money. The pile tests share one small pile that tracks its money
 * twice: curMoney is the whole sum, while itemMoneys holds one laid note per filled slot, so a sum
 * above 30 leaves an overflow without notes. The player's position starts and stops a take. After
 * a payment the tests let time run on, because notes fly before they settle or return to their
 * pool.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class MoneyPileTests
{
    /// <summary>A bare 2 × 15 × 1 pile (30 slots) with its trigger area, at the origin.</summary>
    private static SubLocationMoney Pile(LoopFixture lf)
    {
        var go = new SceneObject("Pile");
        var pile = go.AddComponent<SubLocationMoney>();
        pile.xMax = 2; pile.yMax = 15; pile.zMax = 1;
        // Centred at height 1 with a height of 2, the box spans 0 to 2, so a player placed at the
        // origin stands inside it.
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 2f, 1.4f);
        box.Center = new Vector3(0f, 1f, 0f);
        lf.H.Step();
        return pile;
    }

    [Fact]
    public void A_payment_of_50_into_30_slots_lays_30_and_the_take_sends_20_overflow_then_30_top_first()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var pile = Pile(lf);
        pile.PaymentMoney(50, new Vector3(3f, 0f, 0f));
        Assert.Equal(50, pile.curMoney);
        Assert.Equal(30, pile.itemMoneys.Count);
        Assert.Equal(new List<int> { 50 }, pile.GetMoney());
        // slots: z fastest, then x, then a layer up
        Assert.Equal(pile.vStart + new Vector3(pile.vRange.X, pile.vRange.Y, 0f), SlotOf(pile, 3));
        // With no slot free, the position asked for is the marker GameConfig.vCompare instead of a
        // place in the pile.
        Assert.Equal(GameConfig.vCompare, pile.GetMoneyPosition());
        lf.H.RunFor(0.2f);
        var laid = pile.itemMoneys.ToList();

        var seen = new List<(int money, int laid)>();
        bool topFirst = true;
        // Zeroed so that the balance read below equals the amount credited by this take.
        lf.Money = 0;
        lf.PlayerAt(Vector3.Zero);
        // The condition doubles as a sampler: whenever it is evaluated it records the balance
        // beside the laid count, then answers whether the take has ended.
        Assert.True(lf.H.RunUntil(() =>
        {
            int n = pile.itemMoneys.Count;
            seen.Add((lf.Money, n));
            // the notes still lying are always the first n laid: the top goes first
            for (int i = 0; i < n; i++) if (pile.itemMoneys[i] != laid[i]) topFirst = false;
            return !pile.ieWaitTakeMoney.IsRunning;
        }, 5f));
        Assert.Equal(50, lf.Money);
        Assert.Equal(0, pile.curMoney);
        Assert.Empty(pile.itemMoneys);
        Assert.True(topFirst);
        // the hidden overflow first, the laid notes untouched until 20 are credited
        Assert.All(seen.Where(x => x.money <= 20), x => Assert.Equal(30, x.laid));
        Assert.Contains(seen, x => x.money == 20);
        // Going from 0 to 50 can show at most 51 balances, so 40 distinct ones mean the money
        // arrives almost note by note.
        Assert.True(seen.Select(x => x.money).Distinct().Count() >= 40, "the pile drained in a few frames");
        // The last notes may still be flying when the sum reaches 50, so time runs on before their
        // pool flags are read.
        lf.H.RunFor(0.3f);
        Assert.All(laid, n => Assert.False(n.isUsing)); // every note back in its pool
    }

    /// <summary>
    /// Paying 40 into 30 slots exercises both the laid notes and an overflow of 10. Two unmeasured
    /// rounds come first, so that growth on first use does not count.
    /// </summary>
    [Fact]
    public void A_second_payment_and_take_allocates_nothing()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var pile = Pile(lf);
        // Created once, outside the repeated method: a lambda that captures a local makes a new
        // delegate whenever it is evaluated, and that would be counted.
        Func<bool> taken = () => !pile.ieWaitTakeMoney.IsRunning;
        void PayAndTake()
        {
            // The player leaves first, so the notes are laid before the take starts at the origin.
            lf.PlayerAt(LoopFixture.Far);
            pile.PaymentMoney(40, new Vector3(3f, 0f, 0f));
            lf.H.RunFor(0.5f);
            lf.PlayerAt(Vector3.Zero);
            Assert.True(lf.H.RunUntil(taken, 5f));
            lf.H.RunFor(0.5f);
        }
        PayAndTake();
        PayAndTake();
        Assert.Equal(0, Allocations.Fewest(3, PayAndTake));
    }

    /// <summary>
    /// Integer division turns a laying index into a slot. In the 2 × 15 × 1 pile, n = 3 gives x = 3
    /// % 2 = 1 and layer 3 / 2 = 1, and the last index, 29, gives x = 1 and layer 14.
    /// </summary>
    private static Vector3 SlotOf(SubLocationMoney pile, int n)
    {
        return pile.vStart + new Vector3(pile.vRange.X * ((n / pile.zMax) % pile.xMax), pile.vRange.Y * (n / (pile.zMax * pile.xMax)), pile.vRange.Z * (n % pile.zMax));
    }

    /// <summary>
    /// Exactly 30 in 30 slots leaves no overflow, so a laid note stands for 1 and credited plus
    /// left must be 30 wherever the take stops.
    /// </summary>
    [Fact]
    public void The_laid_notes_go_top_first_and_leaving_mid_take_keeps_the_rest_with_its_money()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var pile = Pile(lf);
        pile.PaymentMoney(30, Vector3.Zero);
        lf.H.RunFor(0.2f);
        var top = pile.itemMoneys[^1];
        lf.Money = 0;
        lf.PlayerAt(Vector3.Zero);
        // Either state proves the note has left: still in flight, or already back in the pool.
        Assert.True(top.isMoving || !top.isUsing, "the top note is not the first to leave");
        Assert.True(lf.H.RunUntil(() => lf.Money >= 10, 2f));
        lf.PlayerAt(LoopFixture.Far);
        int credited = lf.Money;
        int left = pile.itemMoneys.Count;
        Assert.Equal(30, credited + left);
        // what the save keeps is what is left, so a reload cannot make money
        Assert.Equal(new List<int> { left }, pile.GetMoney());
        // A second away from the pile shows that the interrupted take does not go on crediting.
        lf.H.RunFor(1f);
        Assert.Equal(credited, lf.Money);
        Assert.Equal(left, pile.itemMoneys.Count);

        // a later take finishes it
        lf.PlayerAt(Vector3.Zero);
        Assert.True(lf.H.RunUntil(() => !pile.ieWaitTakeMoney.IsRunning, 3f));
        Assert.Equal(30, lf.Money);
        Assert.Equal(new List<int> { 0 }, pile.GetMoney());
    }

    [Fact]
    public void A_full_pile_still_counts_the_money_and_the_surplus_notes_return_to_the_pool()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var pile = Pile(lf);
        pile.PaymentMoney(30, Vector3.Zero);
        lf.H.RunFor(0.2f);
        var notes = ItemController.Instance.GetPool(ItemType.MONEY).pool;
        // A baseline rather than a fixed 30, so notes in use elsewhere do not disturb the
        // comparison.
        int lent = notes.Count(n => n.isUsing);
        // The 7 extra notes are borrowed only for their flight: they raise the count in use at
        // once, but never enter itemMoneys.
        pile.PaymentMoney(7, Vector3.Zero);
        Assert.Equal(37, pile.curMoney);
        Assert.Equal(30, pile.itemMoneys.Count);
        Assert.Equal(lent + 7, notes.Count(n => n.isUsing));
        lf.H.RunFor(0.3f);
        Assert.Equal(lent, notes.Count(n => n.isUsing)); // the 7 that found no room are back

        // payments at once over a full pile fly off from the flight node: the pile's children are its own notes
        for (int i = 0; i < 3; i++) pile.PaymentMoney(30, Vector3.Zero);
        Assert.Equal(30, pile.Transform.ChildCount);
        lf.H.RunFor(0.3f);
        Assert.Equal(lent, notes.Count(n => n.isUsing));
    }

    /// <summary>
    /// Costs are negative. A cost of 500 against 300 is refused with a shake, unless reduceToZero
    /// lets it take the 300 there is; with 0 in hand there is nothing to take, so even that is
    /// refused.
    /// </summary>
    public static TheoryData<int, bool, int, bool, int, bool> SpendCases => new()
    {
        // cost, reduceToZero, have → answer, money after, shaken
        { -500, false, 300, false, 300, true },
        { -500, true, 300, true, 0, false },
        { -500, true, 0, false, 0, true },
        { -200, false, 300, true, 100, false },
        { -300, false, 300, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(SpendCases))]
    public void SpendMoney_refuses_or_clamps_and_never_goes_below_zero(int cost, bool reduce, int have, bool answer, int after, bool shaken)
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        lf.Money = have;
        // Compared as a difference, so shakes counted before the call do not matter.
        int shakes = lf.ShakeCount;
        Assert.Equal(answer, lf.C.SpendMoney(cost, reduce));
        Assert.Equal(after, lf.Money);
        Assert.Equal(shaken ? shakes + 1 : shakes, lf.ShakeCount);
    }

    [Fact]
    public void Restoring_a_pile_lays_what_fits_and_keeps_the_whole_sum()
    {
        using var lf = new LoopFixture();
        lf.Open(0);
        var pile = Pile(lf);
        // An empty list, null and a saved zero must all leave the pile empty.
        pile.LoadMoney(new List<int>());
        pile.LoadMoney(null);
        pile.LoadMoney(new List<int> { 0 });
        Assert.Empty(pile.itemMoneys);
        Assert.Equal(0, pile.curMoney);
        // Only the first entry is the sum: the result is 45, not 54, with 30 laid and 15 as
        // overflow.
        pile.LoadMoney(new List<int> { 45, 9 });
        Assert.Equal(45, pile.curMoney);
        Assert.Equal(30, pile.itemMoneys.Count);
        // No time has run since the load, so restored notes are placed directly in their slots
        // without a flight.
        Assert.All(pile.itemMoneys, n => Assert.False(n.isMoving));
    }

    [Fact]
    public void Tips_and_the_atm_offer()
    {
        using var lf = new LoopFixture();
        var box = LoopFixture.Build<LocationDecor>("""{ "name": "Decor_TipBox", "type": "DECOR", "pos": [0, 0], "tip": 3, "tipBox": true, "model": { "size": [1, 1, 1] } }""");
        var plant = LoopFixture.Build<LocationDecor>("""{ "name": "Decor_Plant", "type": "DECOR", "pos": [4, 0], "tip": 2 }""");
        var atm = LoopFixture.Build<LocationATM>("""{ "name": "ATM", "type": "ATM", "pos": [-4, 0] }""");
        // The order here fixes the indices used below: _builds[0] is the tip box, [1] the plant
        // and [2] the ATM.
        var c = lf.Open(0, (box, MapFixture.Entry(10)), (plant, MapFixture.Entry(10)), (atm, MapFixture.Entry(10)));

        // no tip box yet: tips are not paid
        c.TipDone(Vector3.Zero);
        // The plant goes first to show that its tip of 2 adds up without a box; the box then adds
        // its own 3, making 5.
        c.UnlockLocation(c._builds[1]);
        Assert.Equal(2, c.tipMoney);
        Assert.Null(c.locationTipBox);
        c.UnlockLocation(c._builds[0]);
        Assert.Same(box, c.locationTipBox);
        Assert.Equal(5, c.tipMoney);
        Assert.Equal("+5", box.txtTip.Text);
        c.TipDone(new Vector3(2f, 0f, 2f));
        Assert.Equal(5, box.locationMoney.curMoney);
        Assert.Equal(5, box.GetMoney());

        // the money-for-advert offer: at least 30, shown on the ATM, taken by standing on it 2 s
        c.UnlockLocation(c._builds[2]);
        // With no marts on record the offer falls to its floor of 30.
        DatabaseController._user.marts.Clear();
        Assert.Equal(30, c.ShowATMMoneyAds());
        Assert.True(atm.IsOfferShown);
        Assert.Equal("30", atm.txtMoney.Text);
        lf.Money = 0;
        lf.PlayerAt(atm.Transform.Position);
        lf.H.RunFor(1f);
        // One second of the two should fill half the bar; the range leaves room for frame steps.
        Assert.InRange(atm.imgAdsProgress.Fill, 0.4f, 0.6f);
        Assert.Equal(0, lf.Money);
        // Slightly over the remaining second, so that frame rounding cannot leave the wait just
        // short of 2 s.
        lf.H.RunFor(1.1f);
        Assert.Equal(30, lf.Money);
        Assert.False(atm.IsOfferShown);
        Assert.Equal("map01_atm_getmoneyads", MediationAds.Instance.lastRewardedPlacement);
    }
}
