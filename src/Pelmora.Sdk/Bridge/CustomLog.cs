namespace Pelmora.Sdk.Bridge;

/// <summary>The game's own analytics events; the value's name is the event key.</summary>
public enum CustomLog
{
    /// <summary>A prefix: the station number counted from 1 follows.</summary>
    custom_level_1_select_ = 0,
    custom_tap_start = 1,
    custom_skin_color_entry_click = 2,
    custom_skin_color_select = 3,
    custom_christmas_entry_click = 4,
    custom_christmas_level_finish = 5,
}
