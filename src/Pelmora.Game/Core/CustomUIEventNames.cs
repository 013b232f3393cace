/*
 * Supplies further string keys for the same bus, dispatched through the same CustomEventManager.
 */
namespace Pelmora.Game.Core;

/// <summary>Screen-update events of the bus.</summary>
public static class CustomUIEventNames
{
    public const string OnHideRates = "OnHideRates";
    public const string OnCoinAmountChanged = "OnCoinAmountChanged";
    public const string OnObtainDiamonds = "OnObtainDiamonds";
    /// <summary>
    /// GameEntry sends this after OnBgChange, leaving input disabled.
    /// </summary>
    public const string OnSceneUnlock = "OnSceneUnlock";
}
