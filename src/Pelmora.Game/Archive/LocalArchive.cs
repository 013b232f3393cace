using Pelmora.Engine.Storage;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Archive;

/// <summary>
/// The saved progress. Nothing is cached: every getter reads the store and every setter writes it at once, so
/// what a screen reads is always what would survive a crash.
/// </summary>
public static class LocalArchive
{
    private static SaveStore? _store;

    /// <summary>The backing store; the data folder's save file unless a test points it elsewhere.</summary>
    public static SaveStore Store
    {
        get => _store ?? SaveStore.Default;
        set => _store = value;
    }

    public static int CurrentLevel
    {
        get => GetInt(LocalArchiveKeys.CurrentLevel, 0);
        set => SetInt(LocalArchiveKeys.CurrentLevel, value);
    }

    public static int DiamondAmount
    {
        get => GetInt(LocalArchiveKeys.DiamondAmount, 0);
        set
        {
            // A write that failed changed nothing: telling the screens otherwise would show coins that are not saved.
            if (SetInt(LocalArchiveKeys.DiamondAmount, value)) CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnCoinAmountChanged, value);
        }
    }

    public static int LastLoseLevel
    {
        get => GetInt(LocalArchiveKeys.LastLoseLevel, 0);
        set => SetInt(LocalArchiveKeys.LastLoseLevel, value);
    }

    public static bool Rated
    {
        get => GetBool(LocalArchiveKeys.Rated, false);
        set => SetBool(LocalArchiveKeys.Rated, value);
    }

    public static int LikeLevel
    {
        get => GetInt(LocalArchiveKeys.LikeLevel, 1);
        set => SetInt(LocalArchiveKeys.LikeLevel, value);
    }

    public static int DiamondLevel
    {
        get => GetInt(LocalArchiveKeys.DiamondLevel, 1);
        set => SetInt(LocalArchiveKeys.DiamondLevel, value);
    }

    public static int LastBestLikeAmount
    {
        get => GetInt(LocalArchiveKeys.LastBestLikeAmount, 0);
        set => SetInt(LocalArchiveKeys.LastBestLikeAmount, value);
    }

    public static int TotalLikeAmount
    {
        get => GetInt(LocalArchiveKeys.TotalLikeAmount, 0);
        set => SetInt(LocalArchiveKeys.TotalLikeAmount, value);
    }

    public static int CurrentSkinColor
    {
        get => GetInt(LocalArchiveKeys.CurrentSkinColor, 3);
        set => SetInt(LocalArchiveKeys.CurrentSkinColor, value);
    }

    /// <summary>A fresh copy; write it back through the setter to keep a change.</summary>
    public static List<int> BgUnlocked
    {
        get => Store.GetIntList(nameof(LocalArchiveKeys.BgUnlocked));
        set => Store.SetIntList(nameof(LocalArchiveKeys.BgUnlocked), value ?? new List<int>());
    }

    public static int SpecialLevelUnlocked
    {
        get => GetInt(LocalArchiveKeys.SpecialLevelUnlocked, 0);
        set => SetInt(LocalArchiveKeys.SpecialLevelUnlocked, value);
    }

    public static int SpecialLevelLastUnlockLevel
    {
        get => GetInt(LocalArchiveKeys.SpecialLevelLastUnlockLevel, 0);
        set => SetInt(LocalArchiveKeys.SpecialLevelLastUnlockLevel, value);
    }

    public static bool IsPlayingLevelSpecial
    {
        get => GetBool(LocalArchiveKeys.IsPlayingLevelSpecial, false);
        set => SetBool(LocalArchiveKeys.IsPlayingLevelSpecial, value);
    }

    public static FinishType CurrentFinishType
    {
        get => Store.GetEnum(nameof(LocalArchiveKeys.CurrentFinishType), FinishType.Default);
        set => Store.SetEnum(nameof(LocalArchiveKeys.CurrentFinishType), value);
    }

    public static int NextShowFinishTypeIndex
    {
        get => GetInt(LocalArchiveKeys.NextShowFinishTypeIndex, 0);
        set => SetInt(LocalArchiveKeys.NextShowFinishTypeIndex, value);
    }

    /// <summary>A fresh copy; write it back through the setter to keep a change.</summary>
    public static List<int> UnlockedFinishTypeIndex
    {
        get => Store.GetIntList(nameof(LocalArchiveKeys.UnlockedFinishTypeIndex));
        set => Store.SetIntList(nameof(LocalArchiveKeys.UnlockedFinishTypeIndex), value ?? new List<int>());
    }

    public static bool IsPlayingXmas
    {
        get => GetBool(LocalArchiveKeys.IsPlayingXmas, false);
        set => SetBool(LocalArchiveKeys.IsPlayingXmas, value);
    }

    public static int CurrentXmasLevel
    {
        get => GetInt(LocalArchiveKeys.CurrentXmasLevel, 0);
        set => SetInt(LocalArchiveKeys.CurrentXmasLevel, value);
    }

    public static bool GetXmasReward
    {
        get => GetBool(LocalArchiveKeys.GetXmasReward, false);
        set => SetBool(LocalArchiveKeys.GetXmasReward, value);
    }

    public static bool XmasMusicStatus
    {
        get => GetBool(LocalArchiveKeys.XmasMusicStatus, false);
        set
        {
            if (SetBool(LocalArchiveKeys.XmasMusicStatus, value)) CustomEventManager.Instance.DispatchEvent(SwitchesArchiveController.OnXmasMusicUnlock);
        }
    }

    public static int MusicIndex
    {
        get => GetInt(LocalArchiveKeys.MusicIndex, 0);
        set
        {
            if (SetInt(LocalArchiveKeys.MusicIndex, value)) CustomEventManager.Instance.DispatchEvent(SwitchesArchiveController.OnMusicChange);
        }
    }

    /// <summary>Appends the index even when it is already there (the unlock screen shows each index once anyway).</summary>
    public static void UnlockBg(int index)
    {
        var list = BgUnlocked;
        list.Add(index);
        BgUnlocked = list;
    }

    public static void UnlockFinishType(int typeIndex)
    {
        var list = UnlockedFinishTypeIndex;
        if (list.Contains(typeIndex)) return;
        list.Add(typeIndex);
        UnlockedFinishTypeIndex = list;
    }

    /// <summary>Forgets a test's store so the next access uses the data folder's again.</summary>
    internal static void ResetStore() => _store = null;

    private static int GetInt(LocalArchiveKeys key, int defaultValue) => Store.GetInt(key.ToString(), defaultValue);

    private static bool SetInt(LocalArchiveKeys key, int value) => Store.SetInt(key.ToString(), value);

    private static bool GetBool(LocalArchiveKeys key, bool defaultValue) => Store.GetBool(key.ToString(), defaultValue);

    private static bool SetBool(LocalArchiveKeys key, bool value) => Store.SetBool(key.ToString(), value);
}
