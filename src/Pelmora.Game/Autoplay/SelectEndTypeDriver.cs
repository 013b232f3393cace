using Pelmora.Engine;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;

namespace Pelmora.Game.Autoplay;

/// <summary>Answers the finishing-move offer: watches the video, skips it, or now and then lets its countdown run out.</summary>
public sealed class SelectEndTypeDriver : IAutoplayDriver
{
    private readonly Random _random;
    private bool _decided;
    private int _choice;
    private int _videoPresses;

    public SelectEndTypeDriver(int? seed = null) => _random = new Random((seed ?? GameRandom.Seed ?? 0) + 1);

    public string Name => "finishing-move offer";

    public bool TryAct(AutoplayBot bot)
    {
        var offer = CanvasBase.GetInstance<CanvasSelectEndTypeController>();
        if (offer is null || !offer.IsShow || offer.videoBtn is null || !offer.videoBtn.Interactable)
        {
            if (offer is null || !offer.IsShow)
            {
                _decided = false;
                _videoPresses = 0;
            }

            return false;
        }

        if (!_decided)
        {
            _decided = true;
            var roll = _random.NextDouble();
            _choice = roll < 0.5 ? 0 : roll < 0.8 ? 1 : 2;
            Log.Info($"autoplay: the offer of {offer.Offered.type} is {(_choice == 0 ? "watched" : _choice == 1 ? "skipped" : "left to run out")}");
        }

        // The video was not watched and the offer is still up: skip it.
        if (_choice == 0 && _videoPresses > 0) _choice = 1;
        if (_choice == 0) _videoPresses++;
        return _choice switch
        {
            0 => bot.Press(offer.videoBtn),
            1 => bot.Press(offer.skipBtn),
            _ => false,
        };
    }
}
