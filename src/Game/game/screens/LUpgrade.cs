using NivraSdk;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The upgrade screen: the map's upgradable spots in two tabs, workers (the player's own row
/// first) and machines (shown first). The rows are made once per layer from the two row
/// templates; the content hides while the map shows an upgrade's effect.
/// </summary>
public sealed partial class LUpgrade : NivraLayer
{
    public const string Key = "LUpgrade";

    public SceneObject goWorkerContent;
    public SceneObject goMachineContent;
    public SceneObject goWorkerItemTemplate;
    public SceneObject goWorkerItemContent;
    public SceneObject goMachineItemTemplate;
    public SceneObject goMachineItemContent;
    public UILUpgradeWorkerItem uiWorkerMineItem;
    public UIScrollList scrollWorker;
    public UIScrollList scrollMachine;
    public List<UpgradeData> datas;
    public UILUpgradeMachineItem uiMachineTut;
    public UIImage imgTabWorker;
    public UIImage imgTabMachine;
    public SceneObject goTabWorker;
    public SceneObject goTabMachine;
    public SceneObject goBtClose;

    /// <summary>Every row made, the player's own first, then the workers', then the machines'.</summary>
    public readonly List<UILUpgradeItem> items = new();
    /// <summary>An upgrade's effect is running: the content is hidden and no purchase starts.</summary>
    public bool isUpgrading;

    private bool initDone;
    private readonly Action<GameEvent> onMoney;

    public LUpgrade() => onMoney = e => ShowAffordable(e.intValue);

    public override void StartLayer()
    {
        base.StartLayer();
        Init();
    }

    public override void ShowLayer()
    {
        base.ShowLayer();
        EventBus.RegisterListener(this, DispatchCode.CHANGEMONEY, onMoney);
        ShowAffordable(DatabaseController._user?.money ?? 0);
    }

    public override void HideLayer()
    {
        base.HideLayer();
        EventBus.RemoveListener(this, DispatchCode.CHANGEMONEY, onMoney);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventBus.RemoveListener(this, DispatchCode.CHANGEMONEY, onMoney);
    }

    /// <summary>Every row's money buttons greyed or green for <paramref name="money"/>.</summary>
    private void ShowAffordable(int money)
    {
        for (int i = 0; i < items.Count; i++) items[i].ShowAffordable(money);
    }

    /// <summary>Fills the tabs once per layer: workers by spot index (index 0 in the player's own row), machines by index.</summary>
    public void Init()
    {
        if (initDone) return;
        initDone = true;
        datas = GamePlayController.instance?.GetUpgradeDatas() ?? new List<UpgradeData>();
        items.Clear();
        var workers = SortedByIndex(false);
        var machines = SortedByIndex(true);

        float y = RowTop;
        uiWorkerMineItem?.SceneObject.SetActive(false);
        foreach (var data in workers)
        {
            UILUpgradeWorkerItem row;
            if (data.config.index == 0 && uiWorkerMineItem != null && !uiWorkerMineItem.SceneObject.ActiveSelf) row = uiWorkerMineItem;
            else row = MakeRow<UILUpgradeWorkerItem>(goWorkerItemTemplate, goWorkerItemContent);
            if (row == null) continue;
            row.SceneObject.SetActive(true);
            PlaceRow(row, ref y);
            row.Init(data, this);
            items.Add(row);
        }
        FitContent(goWorkerItemContent, y);

        y = RowTop;
        foreach (var data in machines)
        {
            var row = MakeRow<UILUpgradeMachineItem>(goMachineItemTemplate, goMachineItemContent);
            if (row == null) continue;
            row.SceneObject.SetActive(true);
            PlaceRow(row, ref y);
            row.Init(data, this);
            uiMachineTut ??= row;
            items.Add(row);
        }
        FitContent(goMachineItemContent, y);

        // a tab with nothing in it is not offered
        goTabWorker?.SetActive(workers.Count > 0);
        goTabMachine?.SetActive(machines.Count > 0);
        if (machines.Count > 0 || workers.Count == 0) ShowTab(machine: true);
        else ShowTab(machine: false);
    }

    private List<UpgradeData> SortedByIndex(bool machine)
    {
        var list = new List<UpgradeData>();
        foreach (var d in datas)
        {
            if (d?.config == null || d.config.isMachine != machine) continue;
            int at = list.Count;
            while (at > 0 && list[at - 1].config.index > d.config.index) at--;
            list.Insert(at, d);
        }
        return list;
    }

    private static T MakeRow<T>(SceneObject template, SceneObject content) where T : UILUpgradeItem
    {
        if (template == null || content == null) return null;
        var copy = SceneObjectCloner.Instantiate(template, content.Transform);
        return copy?.GetComponent<T>();
    }

    public bool IsMachineTabShown => goMachineContent != null && goMachineContent.ActiveSelf;

    public void BtCloseClickListener()
    {
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_BUTTONCLICK, false);
        Close();
    }

    public void BtTabWorkerClickListener()
    {
        if (goWorkerContent == null || goWorkerContent.ActiveSelf) return;
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_TABCLICK, false);
        ShowTab(machine: false);
    }

    public void BtTabMachineClickListener()
    {
        if (goMachineContent == null || goMachineContent.ActiveSelf) return;
        NivraAudioController.Instance?.PlaySound(SoundCode.UI_TABCLICK, false);
        ShowTab(machine: true);
    }

    /// <summary>Tutorial: the workers tab, scrolled to the top, without a sound.</summary>
    public void OpenMenuPlayer()
    {
        if (goWorkerContent != null && !goWorkerContent.ActiveSelf) ShowTab(machine: false);
        ScrollTop(scrollWorker);
    }

    /// <summary>Tutorial: the machines tab, scrolled to the top, without a sound.</summary>
    public void OpenMenuMachine()
    {
        if (goMachineContent != null && !goMachineContent.ActiveSelf) ShowTab(machine: true);
        ScrollTop(scrollMachine);
    }

    /// <summary>Hides the content while an upgrade's effect plays on the map.</summary>
    public void HideUI()
    {
        isUpgrading = true;
        gContentAll?.SetActive(false);
    }

    public void ShowUI()
    {
        gContentAll?.SetActive(true);
        isUpgrading = false;
    }

    private void ShowTab(bool machine)
    {
        goMachineContent?.SetActive(machine);
        goWorkerContent?.SetActive(!machine);
        if (imgTabMachine != null) imgTabMachine.Color = machine ? TabOn : TabOff;
        if (imgTabWorker != null) imgTabWorker.Color = machine ? TabOff : TabOn;
    }

    private static void ScrollTop(UIScrollList scroll)
    {
        if (scroll?.Content == null) return;
        var p = scroll.Content.AnchoredPosition;
        scroll.Content.AnchoredPosition = new System.Numerics.Vector2(p.X, 0f);
    }
}
