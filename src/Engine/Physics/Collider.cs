namespace TinyDiner.Engine;

/// <summary>Base of trigger and solid volumes; the physics step reports overlaps between triggers and movers.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; } = true;
}
