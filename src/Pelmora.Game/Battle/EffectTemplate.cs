/*
 * Builds the praise screen in code: an anchor point above the centre, one hidden effect made of
 * spinning rays and an empty word image, and the controller that receives both along with the
 * picture keys and voices. The word image has no sprite of its own; the pictures are named only in
 * the controller's list.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Home;

namespace Pelmora.Game.Battle;

/// <summary>The praise effect screen as scene data: where the words pop, the word template, the six words and their voices.</summary>
internal static class EffectTemplate
{
    public static GameObject Build()
    {
        var canvas = BattleUi.Root("CanvasEffect", 15);
        var root = canvas.Transform;
        var pos = UiBuilder.CreateRect("EffectPos", root, new Vector2(10, 10));
        BattleUi.Anchor(pos, new Vector2(0.5f, 0.5f), new Vector2(0, 600));

        var effect = UiBuilder.CreateRect("PraiseEffect", root, new Vector2(900, 400));
        var rays = BattleUi.Picture("Rays", effect, "UI/BagLight", new Vector2(700, 700), Vector2.Zero);
        rays.Color = new Color(1f, 0.9f, 0.6f, 0.75f);
        rays.GameObject.AddComponent<UiSpin>().degreesPerSecond = 60f;
        var word = UiBuilder.CreateImage("Image", effect, new Vector2(600, 200), null, Color.White);
        word.RaycastTarget = false;
        // The template itself stays inactive, so its rays and blank word image are not seen.
        effect.GameObject.SetActive(false);

        var screen = canvas.GameObject.AddComponent<CanvasEffectController>();
        screen.effectPos = pos;
        screen.effectTemplate = effect.GameObject;
        screen.allWords = new List<string> { "UI/Word_Adorable", "UI/Word_Glamorous", "UI/Word_Pretty", "UI/Word_Sexy", "UI/Word_Sensational", "UI/Word_Elegant" };
        // Runs in the same order as allWords, so index 2 is Pretty in both; add or move entries in
        // the two lists together.
        screen.allAudios = new List<AudiosName> { AudiosName.Adorable, AudiosName.Glamorous, AudiosName.Pretty, AudiosName.Sexy, AudiosName.Sensational, AudiosName.Elegant };
        screen.initShow = true;
        canvas.GameObject.SetActive(true);
        return canvas.GameObject;
    }
}
