#nullable enable
namespace TinyDiner;

public sealed partial class InvariantChecker
{
    private readonly Dictionary<UpgradeSave, (int stack, int speed)> levelsSeen = new();

    /// <summary>
    /// Upgrade levels stay within their ladders, never fall, rise by one level at a time (each
    /// purchase shows its effect for seconds) and only for an open spot; no machine's making time
    /// reaches 0.
    /// </summary>
    private void CheckUpgrades()
    {
        var datas = GamePlayController.Instance?.upgradeDatas;
        if (datas == null) return;
        for (int i = 0; i < datas.Count; i++)
        {
            var d = datas[i];
            if (d?.data == null || d.config == null) continue;
            string name = d.config.name;
            int stack = d.data.stackLevel, speed = d.data.speedLevel;
            if (stack < 0 || stack > (d.config.priceStacks?.Count ?? 0)) Fail($"upgrade {name} has stack level {stack}, beyond its ladder");
            if (speed < 0 || speed > (d.config.priceSpeeds?.Count ?? 0)) Fail($"upgrade {name} has speed level {speed}, beyond its ladder");
            if (levelsSeen.TryGetValue(d.data, out var seen) && (stack != seen.stack || speed != seen.speed))
            {
                if (stack < seen.stack || speed < seen.speed) Fail($"upgrade {name} fell from {seen.stack}/{seen.speed} to {stack}/{speed}");
                else if (stack + speed - seen.stack - seen.speed > 1) Fail($"upgrade {name} rose by more than one level at once");
                if (d.location == null || !d.location.SceneObject.ActiveInHierarchy) Fail($"upgrade {name} rose while its spot is locked");
            }
            levelsSeen[d.data] = (stack, speed);
            if (d.location is LocationMachine m && m.timeMaking <= 0f) Fail($"{m.Name} makes in {m.timeMaking} s");
        }
    }
}
