#nullable enable
namespace TinyDiner;

/// <summary>
/// What the bot's goals are worth, highest first: the goal with the highest score wins. A new
/// goal takes its place on this ladder (between the two it should come between).
/// </summary>
public static class BotScore
{
    /// <summary>The map is done: stand in the gate until the truck leaves.</summary>
    public const float RideGate = 100f;
    /// <summary>Hands empty and money enough: pay the cheapest build site.</summary>
    public const float PayBuildSite = 95f;
    /// <summary>Standing at the machine: take what the orders still need before walking off.</summary>
    public const float TakeProductHere = 92f;
    public const float DeliverOrder = 90f;
    /// <summary>At the material source with room left: fill the stack before feeding.</summary>
    public const float FetchMaterialHere = 88f;
    public const float FeedMachine = 85f;
    /// <summary>A pile that buys the next build site.</summary>
    public const float CollectBuying = 80f;
    /// <summary>A store's income is ready in the store list.</summary>
    public const float CollectStoreIncome = 78f;
    /// <summary>
    /// Money for a site while carrying: pay it before taking more or dropping what is carried
    /// (the walk to a site may pass a machine and pick up what nobody wants).
    /// </summary>
    public const float PayBuildSiteCarrying = 75f;
    public const float TakeProduct = 70f;
    /// <summary>Something nobody wants blocks the stack.</summary>
    public const float DropUnwanted = 65f;
    /// <summary>A material for a machine whose product guests are waiting for.</summary>
    public const float FetchMaterialOrdered = 55f;
    public const float TakeProductCarrying = 50f;
    public const float ChargeCollector = 45f;
    /// <summary>Money lying about: this much, plus <see cref="CollectPerNote"/> a note up to <see cref="CollectMostExtra"/>.</summary>
    public const float Collect = 30f;
    public const float CollectPerNote = 0.5f;
    public const float CollectMostExtra = 20f;
    public const float FetchMaterial = 25f;
    public const float CollectCarrying = 20f;
    public const float DropLeftovers = 10f;
}
