/*
 * Writes the stored diamond balance into a text when the component starts and again on each
 * coin-change event, re-reading the archive because the event's arguments are ignored.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>The diamond balance, kept up to date as diamonds are won or spent.</summary>
public sealed class CoinAreaController : Behaviour
{
    private Core.EventHandler? _onChanged;

    public Text? textCoinAmount;

    protected override void Start()
    {
        Show();
        // Kept in a field because OnDestroy must remove this same delegate instance.
        _onChanged = (_, _) => Show();
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnCoinAmountChanged, _onChanged);
    }

    protected override void OnDestroy()
    {
        // Null when the object is destroyed before Start ran.
        if (_onChanged is not null) CustomEventManager.Instance.RemoveListener(CustomUIEventNames.OnCoinAmountChanged, _onChanged);
    }

    private void Show()
    {
        // Invariant culture fixes the grouping on every device: 1234567 shows as 1,234,567.
        if (textCoinAmount is not null) textCoinAmount.Content = LocalArchive.DiamondAmount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
