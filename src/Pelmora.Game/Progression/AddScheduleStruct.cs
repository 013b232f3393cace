namespace Pelmora.Game.Progression;

/// <summary>Payload of "ShowAddSchedule": how long the dan bars take to fill, and what runs when they are full.</summary>
public struct AddScheduleStruct
{
    public float needTime;
    public Action? callBack;

    public AddScheduleStruct(float needTime, Action? callBack)
    {
        this.needTime = needTime;
        this.callBack = callBack;
    }
}
