using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Tests.Progression;

/// <summary>Presses a button the way a finger does: down and up on its middle, through the event system.</summary>
internal static class ScreenTap
{
    public static void Tap(GameLoop loop, Component target)
    {
        var rt = (RectTransform)target.Transform;
        var corners = rt.GetWorldCorners();
        var middle = (corners[0] + corners[2]) / 2f;
        var pixel = RectTransformUtility.WorldToScreenPoint(rt, middle);
        Input.InjectPointer(pixel, true);
        loop.Step(1f / 60f);
        Input.InjectPointer(pixel, false);
        loop.Step(1f / 60f);
    }

    public static void EnsureEventSystem()
    {
        if (EventSystem.Current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
    }
}
