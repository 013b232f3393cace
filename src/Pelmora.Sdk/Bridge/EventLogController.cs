namespace Pelmora.Sdk.Bridge;

/// <summary>Sends the events of the game's analytics catalogue.</summary>
public static class EventLogController
{
    /// <summary>A station's choice panel opened in the first level; <paramref name="index"/> counts from 0.</summary>
    public static void FirstLevelSelectionLog(int index) =>
        CorvalaAppInteraction.GameLogEvent(nameof(CustomLog.custom_level_1_select_) + (index + 1), string.Empty);

    public static void LogEvent(CustomLog key, string json = "") => CorvalaAppInteraction.GameLogEvent(key.ToString(), json);

    /// <summary>"custom_skin_color_select" with the colour index as decimal text.</summary>
    public static void SkinColorSelect(int skin) =>
        CorvalaAppInteraction.GameLogEvent(nameof(CustomLog.custom_skin_color_select), BridgeJson.Compact(("skin", skin.ToString(System.Globalization.CultureInfo.InvariantCulture))));
}
