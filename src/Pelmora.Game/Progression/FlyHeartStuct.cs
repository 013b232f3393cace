using System.Numerics;

namespace Pelmora.Game.Progression;

/// <summary>Payload of "FlyHeart": where the hearts go, the likes they carry, and the per-heart and final callbacks.</summary>
public struct FlyHeartStuct
{
    public Vector3 endPos;
    public int totalHeartNum;
    public Action<int> callBack;
    public Action lastCallBack;

    public FlyHeartStuct(Vector3 endPos, int totalHeartNum, Action<int> callBack, Action lastCallBack)
    {
        this.endPos = endPos;
        this.totalHeartNum = totalHeartNum;
        this.callBack = callBack;
        this.lastCallBack = lastCallBack;
    }
}
