namespace TinyDiner.Engine;

/// <summary>
/// Pointer callbacks of one element: press (with the initialize-potential-drag moment), drag,
/// release and click. The event system sends them to the nearest receiver above the hit graphic.
/// </summary>
public sealed class UIPointerEvents : Component
{
    public readonly UIEvent<PointerEventData> onPointerDown = new();
    public readonly UIEvent<PointerEventData> onInitializePotentialDrag = new();
    public readonly UIEvent<PointerEventData> onBeginDrag = new();
    public readonly UIEvent<PointerEventData> onDrag = new();
    public readonly UIEvent<PointerEventData> onEndDrag = new();
    public readonly UIEvent<PointerEventData> onPointerUp = new();
    public readonly UIEvent<PointerEventData> onPointerClick = new();
}
