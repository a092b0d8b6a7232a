#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// A store's income is ready: open the store list with the HUD's button (or use the list that is
/// open already, as after a long absence), tap Collect on each ready row (x3 when adverts finish
/// at once), then close the list. An open list always comes first, so it never stays over the map.
/// </summary>
public sealed class CollectStoreIncome : BotGoal, IBotScreenGoal
{
    public const float OpenScore = 200f;
    /// <summary>Taps on rows before the bot gives up on the list and closes it.</summary>
    public const int MostRowTaps = 10;

    private bool opened;
    private int rowTaps;

    public override string Name => "collect store income";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = new BotTarget(w.PlayerPosition);
        score = 0f;
        if (w.StoreList != null) { score = OpenScore; return true; }
        if (w.StoreButton == null || BotWorld.AdvertShowing || !AnyReady()) return false;
        score = BotScore.CollectStoreIncome;
        return true;
    }

    private static bool AnyReady()
    {
        var marts = DatabaseController._user?.marts;
        if (marts == null) return false;
        for (int i = 0; i < marts.Count; i++)
            if (marts[i] != null && marts[i].GetSecondCountdown() <= 0) return true;
        return false;
    }

    public BotUiStep Next(BotWorld w, out Vector2 point, out float scroll)
    {
        point = default;
        scroll = 0f;
        if (BotWorld.AdvertShowing) return BotUiStep.Wait;
        var list = w.StoreList;
        if (list == null)
        {
            var open = w.StoreButton;
            if (opened || open == null || !AnyReady()) return BotUiStep.Done;
            opened = true;
            return BotWorld.Tap(w, open, out point);
        }
        if (!list.isLayerAnimOpenDone) return BotUiStep.Wait;
        var row = ReadyRow(list);
        if (row == null || rowTaps >= MostRowTaps) return BotWorld.Tap(w, list.goBtClose, out point);
        if (row.isWaitingAds) return BotUiStep.Wait;
        bool instant = MediationAds.HasInstance && MediationAds.Instance is { network: InstantAdvertNetwork };
        var button = instant ? row.goBtBonus : row.goBtCollect;
        var view = list.scrollMart.Transform;
        if (w.NeedsScroll(button.Transform, view, out var step, out point, out scroll)) return step;
        rowTaps++;
        return BotWorld.Tap(w, button, out point);
    }

    private static UILMartItem? ReadyRow(LMart list)
    {
        for (int i = 0; i < list.uiItems.Count; i++)
        {
            var row = list.uiItems[i];
            if (row.IsReady && row.goBtCollect != null && row.goBtCollect.ActiveInHierarchy) return row;
        }
        return null;
    }

    public void Reset(BotWorld w)
    {
        opened = false;
        rowTaps = 0;
    }
}
