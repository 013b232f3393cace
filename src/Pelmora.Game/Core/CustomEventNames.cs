/*
 * Supplies the string keys that tell bus events apart. A sender passes one to
 * CustomEventManager.DispatchEvent with a single untyped payload, so the compiler does not check
 * that the payload type fits the key. Sender and listener must agree on both.
 */
namespace Pelmora.Game.Core;

/// <summary>Battle and progression events of the bus.</summary>
public static class CustomEventNames
{
    public const string OnStartBtnClick = "OnStartBtnClick";
    public const string OnSelectionArouse = "OnSelectionArouse";
    public const string OnOpponentSelect = "OnOpponentSelect";
    public const string OnSelectionChoose = "OnSelectionChoose";
    public const string OnSelectionApply = "OnSelectionApply";
    public const string OnSelectionTimeout = "OnSelectionTimeout";
    public const string OnRate = "OnRate";
    public const string OnEnd = "OnEnd";
    /// <summary>
    /// GameEntry sends this with a StuBgInfo whose index is level / 5 % surroundings count: level
    /// 12 with 4 surroundings gives 2. Christmas mode sends index 6.
    /// </summary>
    public const string OnBgChange = "OnBgChange";
    public const string OnMatched = "OnMatched";
    public const string OnLikeAmountChanged = "OnLikeAmountChanged";
    public const string ShowTower = "ShowTower";
    public const string OnEndContinue = "OnEndContinue";
    public const string OnSelectFinishType = "OnSelectFinishType";
    public const string OnFinishTypeSelected = "OnFinishTypeSelected";
    public const string ShowAddSchedule = "ShowAddSchedule";
    public const string FlyHeart = "FlyHeart";
    public const string ShowNewBattalBtn = "ShowNewBattalBtn";
    public const string ShowUpDanPanel = "ShowUpDanPanel";
    public const string ShowRank = "ShowRank";
    public const string HideRank = "HideRank";
}
