namespace Pelmora.Sdk.Bridge;

/// <summary>Advert placements; the value's name is the "channel" sent with each request.</summary>
public enum AdLog
{
    video_multiple_coin = 0,
    video_likes_upgrade = 1,
    video_diamond_upgrade = 2,
    video_unlock_theme = 3,
    video_special_finish = 4,
    video_extra_makeup_apply = 5,
    video_special_finish_dialog = 6,
    interstitial_next_level = 7,
    interstitial_retry = 8,
    interstitial_apply = 9,
    interstitial_rank_to_home = 10,
    banner_enter_game = 11,
}
