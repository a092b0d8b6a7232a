#nullable enable
namespace TinyDiner;

public static partial class MapValidator
{
    /// <summary>
    /// A tutorial names what is on the map: its steps' pointers, build steps that are build
    /// sites, material spots, a table, and the last build among its build steps; it can be played
    /// from the reward alone up to its table (the first builds and the table cost no more than the
    /// starting money), since nothing earns before the table serves.
    /// </summary>
    private static void CheckTutorial(MapLayout map, List<LocationLayout> locations, List<string> errors, string name)
    {
        var t = map.tutorial;
        if (t == null) return;
        LocationLayout? Named(string n) => locations.Find(l => l.name == n);
        if (t.steps == null || t.steps.Count <= TutorialStep.BuildLast) errors.Add($"{name}: the tutorial has {t.steps?.Count ?? 0} steps, not {TutorialStep.BuildLast + 1}");
        else
            foreach (var step in t.steps)
            {
                if (string.IsNullOrEmpty(step)) continue;
                var target = step.Contains(':') ? step[(step.IndexOf(':') + 1)..] : step;
                if (Named(target) == null) errors.Add($"{name}: tutorial pointer at {step}, which is not on the map");
            }
        int cost = 0;
        foreach (var check in t.checks ?? new List<string>())
        {
            var l = Named(check);
            if (l == null || l.unlocked) errors.Add($"{name}: tutorial build {check} is no build site of the map");
            else if (check != t.build12) cost += l.price;
        }
        if (cost > map.reward) errors.Add($"{name}: the tutorial's builds before its table cost {cost}, more than the starting {map.reward}");
        foreach (var m in t.materials ?? new List<string>())
            if (Named(m)?.type != LocationType.MATERIAL) errors.Add($"{name}: tutorial material {m} is no material spot");
        if (Named(t.table)?.type != LocationType.TABLE) errors.Add($"{name}: tutorial table {t.table} is no table");
        if (t.build12 == null || t.checks == null || !t.checks.Contains(t.build12)) errors.Add($"{name}: the tutorial's last build {t.build12} is not among its build steps");
        foreach (var when in new[] { t.upgradeWhen, t.boosterWhen })
            if (when != null && Named(when) == null) errors.Add($"{name}: the side tutorials wait for {when}, which is not on the map");
        if (map.tutorialMap2?.when is string w && Named(w) == null) errors.Add($"{name}: the store tutorial waits for {w}, which is not on the map");
    }
}
