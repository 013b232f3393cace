using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Progression.Templates;

/// <summary>The diamond flight screen: a diamond template and the counter it flies to, at the top right like the coin area.</summary>
internal static class ObtainDiamondScreen
{
    public const string Key = "Screens/CanvasObtainDiamond";

    public static GameObject Build()
    {
        var root = ScreenKit.Root("CanvasObtainDiamond", 50);
        var target = UiBuilder.CreateRect("DiamondPos", root, new Vector2(80, 80));
        ScreenKit.Pin(target, new Vector2(1f, 1f), new Vector2(-300, -150));
        var diamond = UiBuilder.CreateImage("Diamond", root, new Vector2(96, 96), null, ScreenKit.Teal);
        diamond.RaycastTarget = false;
        ScreenKit.Picture(diamond, "UI/Diamond");
        diamond.GameObject.SetActive(false);
        var controller = root.GameObject.AddComponent<CanvasObtainDiamondController>();
        controller.diamondTemplate = diamond.GameObject;
        controller.diamondPos = target;
        return root.GameObject;
    }
}
