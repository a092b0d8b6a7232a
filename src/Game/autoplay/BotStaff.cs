#nullable enable
namespace TinyDiner;

/// <summary>
/// The collector charges at home and adverts finish at once (--ads instant): stand on its pad
/// for the advert that sets it working for five minutes. Staff spots themselves are build sites
/// and are paid like any other.
/// </summary>
public sealed class ChargeCollector : BotGoal
{
    public override string Name => "charge collector";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = default; score = 0f;
        var pad = w.Map.playerCollector?.subCollector;
        if (pad == null || !pad.SceneObject.ActiveInHierarchy || w.Carrying) return false;
        if (!MediationAds.HasInstance || MediationAds.Instance is not { network: InstantAdvertNetwork }) return false;
        target = new BotTarget(pad.Transform.Position);
        // above idle fetching and small piles, below serving and paying
        score = BotScore.ChargeCollector;
        return true;
    }
}
