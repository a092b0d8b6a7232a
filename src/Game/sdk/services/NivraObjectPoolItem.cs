#nullable enable
using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>Marks an object of a <see cref="NivraObjectPoolManager"/>: whether it is lent out.</summary>
public sealed class NivraObjectPoolItem : Component
{
    public bool isUsing;
    public event Action? onGiveBack;

    /// <summary>Marks it free and tells the listeners (the pool's give-back also switches it off).</summary>
    public void GiveBack()
    {
        isUsing = false;
        onGiveBack?.Invoke();
    }
}
