using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// The SDK's device configuration: a process-wide object that registers itself when it wakes.
/// </summary>
public sealed class NivraGameConfig : SingleInstance<NivraGameConfig>
{
    protected override bool KeepAcrossLoads => true;

    /// <summary>Developer builds start every profile with plenty of money.</summary>
    public bool isDeveloper;
}
