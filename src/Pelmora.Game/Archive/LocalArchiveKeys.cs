namespace Pelmora.Game.Archive;

/// <summary>The persisted progress keys; each member's name is the stored key.</summary>
public enum LocalArchiveKeys
{
    CurrentLevel,
    DiamondAmount,
    LastLoseLevel,
    Rated,
    LikeLevel,
    DiamondLevel,
    LastBestLikeAmount,
    TotalLikeAmount,
    CurrentSkinColor,
    BgUnlocked,
    SpecialLevelUnlocked,
    SpecialLevelLastUnlockLevel,
    IsPlayingLevelSpecial,
    CurrentFinishType,
    NextShowFinishTypeIndex,
    UnlockedFinishTypeIndex,
    IsPlayingXmas,
    CurrentXmasLevel,
    GetXmasReward,
    XmasMusicStatus,
    MusicIndex,
}
