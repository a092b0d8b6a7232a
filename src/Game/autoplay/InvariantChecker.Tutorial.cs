#nullable enable
using NivraSdk.UI;

namespace TinyDiner;

public sealed partial class InvariantChecker
{
    private TutorialController tutorialSeen;
    private int stepSeen, upgradeStepSeen, boosterStepSeen;
    private bool giftTold;

    /// <summary>
    /// The tutorial's steps only move on: one at a time, except the jumps its rules make (after
    /// the first product to the table's build, order or delivery; at the pick-up step straight to
    /// the last build or past it; from feeding the machine to taking its product, as one long
    /// frame can both make it and hand it over), never beyond the step after the last; the side tutorials'
    /// counters never fall; while the first material goes in each spot gives one item; a map that
    /// teaches opens no arrival gift.
    /// </summary>
    private void CheckTutorial()
    {
        var map = GamePlayController.Instance;
        if (map != null && map.hasTutorial && !giftTold && NivraLayerController.HasInstance && NivraLayerController.Instance!.IsLayerExisted("LGift"))
        {
            giftTold = true;
            Fail("the arrival gift opened on a map with a tutorial");
        }
        var tut = TutorialController.instance;
        if (tut == null) return;
        int step = tut.currentTutorial, up = tut.currentTutorialUpgrade, boost = tut.currentTutorialBooster;
        if (tut == tutorialSeen)
        {
            if (step != stepSeen && !StepMayFollow(stepSeen, step)) Fail($"the tutorial went from step {stepSeen} to {step}");
            if (up < upgradeStepSeen || boost < boosterStepSeen) Fail($"a side tutorial went back ({upgradeStepSeen}/{boosterStepSeen} to {up}/{boost})");
        }
        if (step < 0 || step > tut.maxTutorial + 1) Fail($"the tutorial is at step {step}, outside 0..{tut.maxTutorial + 1}");
        tutorialSeen = tut;
        (stepSeen, upgradeStepSeen, boosterStepSeen) = (step, up, boost);
        if (tut.IsRunning && step is TutorialStep.TakeMaterial or TutorialStep.FeedMachine)
            foreach (var go in tut.goCheckTut3)
                if (go != null && go.GetComponent<LocationMaterial>() is { countTut3Pop: > 1 } spot) Fail($"{spot.Name} gave {spot.countTut3Pop} items during the first material");
    }

    internal static bool StepMayFollow(int from, int to)
    {
        if (to == from + 1) return true;
        return from switch
        {
            TutorialStep.FeedMachine => to is TutorialStep.TakeProduct,
            TutorialStep.TakeProduct => to is TutorialStep.BuildTable or TutorialStep.TableOrders or TutorialStep.Deliver,
            TutorialStep.CollectMoney or TutorialStep.PickUpMoney => to is TutorialStep.BuildLast or TutorialStep.BuildLast + 1,
            _ => false,
        };
    }
}
