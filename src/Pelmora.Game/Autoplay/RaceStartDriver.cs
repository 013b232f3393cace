using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Core;

namespace Pelmora.Game.Autoplay;

/// <summary>
/// Starts the level when the start-up is done and no home screen offers a start button of its own: it raises the
/// start event with the station icons, as the home screen's button does.
/// </summary>
public sealed class RaceStartDriver : IAutoplayDriver
{
    public const string HomeScreenType = "CanvasHomeController";
    private Task<List<Sprite?>>? _icons;

    public string Name => "race start";

    public bool TryAct(AutoplayBot bot)
    {
        if (!bot.StartupDone || bot.LevelStarted) return false;
        if (CanvasBase.DicAllCanvas.Keys.Any(t => t.Name == HomeScreenType)) return false;
        _icons ??= LoadIcons();
        if (!_icons.IsCompleted) return false;
        var icons = _icons.IsCompletedSuccessfully ? _icons.Result : new List<Sprite?>();
        bot.MarkLevelStarted();
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnStartBtnClick, icons);
        return true;
    }

    private static async Task<List<Sprite?>> LoadIcons()
    {
        var list = new List<Sprite?>();
        try
        {
            var index = await Assets.LoadAssetAsync<TextAsset>("ContentIndex");
            var keys = JObject.Parse(index.Text)["bordIcons"]?.Values<string>() ?? Enumerable.Empty<string?>();
            foreach (var key in keys)
                list.Add(key is null ? null : await Assets.LoadAssetAsync<Sprite>(key));
        }
        catch (Exception e)
        {
            Log.Warning($"autoplay: the station icons could not be loaded ({e.Message}); the level starts without them");
        }

        return list;
    }
}
