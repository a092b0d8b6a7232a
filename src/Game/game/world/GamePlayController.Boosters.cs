#nullable enable
namespace TinyDiner;

// The effects of the four speed boosters the HUD runs.
public sealed partial class GamePlayController
{
    /// <summary>The player runs faster.</summary>
    public void BoosterMineSpeed(bool active)
    {
        BoosterSound(active);
        playerMine?.BoosterSpeed(active);
    }

    /// <summary>Hired staff (waiters, porters, the collector) run faster.</summary>
    public void BoosterStaffSpeed(bool active)
    {
        BoosterSound(active);
        foreach (var s in playerStaffs) s?.BoosterSpeed(active);
    }

    /// <summary>Customers walk faster; while it runs new orders are doubled (<see cref="LGamePlay.IsBoosterCustomer"/>).</summary>
    public void BoosterCustomerSpeed(bool active)
    {
        BoosterSound(active);
        foreach (var c in playerCustomers) c?.BoosterSpeed(active);
    }

    /// <summary>Machines that use materials make a product in <see cref="GameConfig.BOOSTER_MACHINE_SPEED"/> seconds.</summary>
    public void BoosterMachineSpeed(bool active)
    {
        BoosterSound(active);
        foreach (var m in machineLevel2) m?.BoosterSpeed(active);
    }

    private static void BoosterSound(bool active)
    {
        if (active) NivraSdk.NivraAudioController.Instance?.PlaySound(SoundCode.SFX_BOOSTER, false);
    }
}
