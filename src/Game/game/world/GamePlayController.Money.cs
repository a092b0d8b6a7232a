#nullable enable
using System.Numerics;
using NivraSdk.Notify;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

public sealed partial class GamePlayController
{
    public const string TextNoInternet = "Check INTERNET. Please try again!";
    public const string TextNoSkip = "Please non skip video!";
    public const int MoneyAdsMin = 30;

    /// <summary>Plays an effect sound with one short haptic pulse.</summary>
    public static void PlayFx(string clip)
    {
        NivraSdk.NivraAudioController.Instance?.PlaySound(clip, false);
        HapticController.Pulse();
    }

    /// <summary>An error toast.</summary>
    public static void ShowError(string text) => NivraNotifyController.Instance?.AddNotify(text, NivraNotifyController.TypeNotify.Error);

    /// <summary>
    /// The spending gate (<paramref name="money"/> negative for a cost). Short of money it refuses
    /// with the money-display shake, or, with <paramref name="reduceToZero"/>, takes the whole
    /// balance when there is one. The profile never goes below 0.
    /// </summary>
    public bool SpendMoney(int money, bool reduceToZero)
    {
        var user = DatabaseController._user;
        var db = DatabaseController.Instance;
        if (user == null || db == null) return false;
        if (money >= 0)
        {
            db.UpdateMoney(money);
            return true;
        }
        int have = user.money;
        long need = Math.Abs((long)money);
        if (have < need)
        {
            if (!reduceToZero || have <= 0)
            {
                uiGamePlay?.ShakeMoney(0.025f, 0.2f);
                return false;
            }
            db.UpdateMoney(-have);
            return true;
        }
        db.UpdateMoney(money);
        return true;
    }

    /// <summary>Notes of money drops lying on the floor until they fly to the player.</summary>
    internal readonly List<ItemBase> droppedNotes = new();

    /// <summary>Credits money at once and shows a burst of notes at <paramref name="trandrop"/> (the player when none) that then fly to the player.</summary>
    public void CreateMoneyDrop(int money, Transform? trandrop)
    {
        DatabaseController.Instance?.UpdateMoney(money);
        MoneyLedger.Reward(money);
        var at = trandrop ?? playerMine?.Transform;
        var p = at != null ? at.Position : Vector3.Zero;
        int count = Runtime.Random.Range(16, 30);
        var drop = moneyDrops.Count > 0 ? moneyDrops.Pop() : new MoneyDrop(this);
        drop.from = p;
        var notes = drop.notes;
        var items = ItemController.Instance;
        for (int i = 0; i < count && items != null; i++)
        {
            var note = items.BorrowItem(ItemType.MONEY);
            if (note == null) break;
            var to = p + new Vector3(Runtime.Random.Range(-3f, 3f), 0f, Runtime.Random.Range(-3f, 3f));
            note.MoveParabolGlobal(p + new Vector3(0f, 1.5f, 0f), to, new Vector3(0f, Runtime.Random.Range(0, 360), 0f), 0.2f, null, Ease.InSine, 0f);
            notes.Add(note);
            droppedNotes.Add(note);
        }
        Runtime.Tweens.DelayedCall(this, 1f, drop.fly);
        TutorialController.instance?.OnMoneyPicked();
    }

    // a drop's notes and where it fell, made once and reused by later drops
    private readonly Stack<MoneyDrop> moneyDrops = new();

    private sealed class MoneyDrop
    {
        public readonly List<ItemBase> notes = new(32);
        public Vector3 from;
        public readonly Action fly;
        private readonly GamePlayController gp;

        public MoneyDrop(GamePlayController owner)
        {
            gp = owner;
            fly = Fly;
        }

        // a second after the drop the notes fly to the player and back to their pool
        private void Fly()
        {
            PlayFx(SoundCode.SFX_DOLARFLY);
            var player = gp.playerMine != null ? gp.playerMine.Transform.Position : from;
            foreach (var note in notes)
            {
                if (note == null || note.SceneObject.IsDestroyed || !note.isUsing) continue;
                var at = note.Transform.Position;
                note.MoveParabolGlobal(at, player + new Vector3(0f, 1f, 0f), Vector3.Zero, 0.15f, note.giveBackAction, Ease.InSine, 2f);
            }
            foreach (var note in notes) RemoveNote(gp.droppedNotes, note);
            notes.Clear();
            gp.moneyDrops.Push(this);
        }
    }

    // by reference, without the list's comparer (made at its first use, in the middle of play)
    private static void RemoveNote(List<ItemBase> list, ItemBase note)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], note)) { list.RemoveAt(i); return; }
    }

    /// <summary>A customer tips the tip per customer into the tip box's pile (the map's, or the customer's dining room's).</summary>
    public void TipDone(Vector3 posFrom, LocationDecor? box = null)
    {
        box ??= locationTipBox;
        if (box == null || box.locationMoney == null || tipMoney <= 0) return;
        box.locationMoney.PaymentMoney(tipMoney, posFrom);
    }

    /// <summary>Fixes the amount of a new money-for-advert offer and shows it on every ATM.</summary>
    public int ShowATMMoneyAds()
    {
        float total = DatabaseController._user?.GetTotalProgressReward() ?? 0f;
        int amount = Math.Max(MoneyAdsMin, (int)(1.1f * total));
        moneyRewardAds = amount;
        foreach (var atm in locationAtms) atm.ShowAds(amount);
        return amount;
    }

    public void HideATMMoneyAds()
    {
        foreach (var atm in locationAtms) atm.HideAds();
    }

    /// <summary>Asks for the money advert (from the HUD button or an ATM) and grants the offer when it is watched.</summary>
    public void GetMoneyRewardAds(bool isUI)
    {
        var ads = MediationAds.Instance;
        if (ads == null) return;
        // the placements are made once per map
        ref var placement = ref (isUI ? ref moneyAdsPlacementUI : ref moneyAdsPlacementATM);
        placement ??= sceneName.ToLowerInvariant() + (isUI ? "_uiatm" : "_atm") + "_getmoneyads";
        ads.ShowRewardedVideoAd(placement, onMoneyAdvert ??= OnMoneyAdvert);
    }

    private string moneyAdsPlacementUI, moneyAdsPlacementATM;
    private Action<ShowResultADS> onMoneyAdvert;

    private void OnMoneyAdvert(ShowResultADS result)
    {
        {
            switch (result)
            {
                case ShowResultADS.Failed: ShowError(TextNoInternet); break;
                case ShowResultADS.Skipped: ShowError(TextNoSkip); break;
                case ShowResultADS.Finished:
                    CreateMoneyDrop(moneyRewardAds, null);
                    uiGamePlay?.MoneyRewardDone();
                    HideATMMoneyAds();
                    SaveGame();
                    ResetTimeInter();
                    break;
            }
        }
    }

    /// <summary>After a watched advert the automatic interstitial waits at least its reset time.</summary>
    public void ResetTimeInter() => interTimeShow = MathF.Max(interTimeShow, GameConfig.INTER_RESET_TIME);
}
