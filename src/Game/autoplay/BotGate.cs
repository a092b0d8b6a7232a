#nullable enable
namespace TinyDiner;

/// <summary>
/// The map is done (the gate open, no build site left to pay) and the next map has content:
/// stand in the gate until the truck leaves. Nothing on the map outbids it but a screen already
/// open, so the bot does not step out and start the ring over.
/// </summary>
public sealed class RideGate : BotGoal
{
    public override string Name => "ride gate";

    public override bool Evaluate(BotWorld w, out BotTarget target, out float score)
    {
        target = default; score = 0f;
        if (w.CheapestBuildPrice() != int.MaxValue || !w.Map.HasNextMap() || w.Map.IsSwitching) return false;
        if (w.Nearest(LocationType.NEXTMAP) is not LocationNextMap gate || gate.IsLeaving) return false;
        target = new BotTarget(gate.Transform.Position, gate);
        score = BotScore.RideGate;
        return true;
    }
}
