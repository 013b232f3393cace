/*
 * Runs the race scene without a display and follows the face makeup from the scene's start into
 * the second station. RaceWorld supplies the scene, the loop and both runners; the tests step it
 * until a condition holds, send clicks through the input system and compare face textures with
 * pixels worked out beforehand. The order matters: the panel must be open and the preparation task
 * finished before MakeupPixels can be indexed by option.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Makeup;
using Pelmora.Game.Tests.Battle;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Makeup;

/// <summary>
/// The real game scene, headless: the faces get their tints at the start, the first station is prepared during
/// the name roll, and taps on the real choice panel show the prepared faces.
/// </summary>
public class MakeupRaceTests
{
    [Fact]
    public void Taps_on_the_choice_panel_show_the_prepared_faces_and_the_applied_one_carries_into_the_next_station()
    {
        using var w = new RaceWorld();
        using var log = new LogCapture();
        var player = w.Player.faceMakeup!;
        var rival = w.Rival.faceMakeup!;
        Assert.Equal(4, player.RandomSkinColors.Count);
        Assert.False(player.isCanChane);
        Assert.Equal(player.colorList[LocalArchiveSkin()], player.m_CurrentColor);

        w.Start();
        var panel = CanvasBase.GetInstance<CanvasChoosePanelController>()!;
        // The countdown (and the rival's delay) starts once the panel has grown.
        w.RunUntil(() => panel.IsShow && panel.OpponentPending, "the first station's panel did not open");
        w.RunUntil(() => player.Preparation.IsCompleted && player.MakeupPixels.Count == panel.CurrentConfig.Count, "the first station was not prepared");

        var n = Math.Min(panel.CurrentConfig.Count, panel.Selections.Count);
        // Goes backwards so that option 0, the one applied below, is also the last one shown.
        for (var k = n - 1; k >= 0; k--)
        {
            var revision = player.m_FaceUpdatedTexture!.Revision;
            Tap(w, panel.Selections[k].SelectButton!);
            // One tap must upload the texture exactly once, and the next check ties that upload to
            // the pixels prepared for option k.
            Assert.Equal(revision + 1, player.m_FaceUpdatedTexture.Revision);
            Assert.Equal(player.MakeupPixels[k], player.m_FaceUpdatedTexture.GetPixels32());
            Assert.Contains($"自己换装：{k}", log.Infos);
        }

        // Read before the tap on apply, because CurrentConfig belongs to the station being left.
        var chosen = panel.CurrentConfig[0].singleParts.First(p => p.facePart == FacePart.CheekMakeup).texture!.RuntimeKey;
        Tap(w, panel.Selections[0].ApplyButton!);
        w.RunUntil(() => !panel.IsShow, "the panel did not close on apply");
        // The rival chose before the panel closed: its face shows a prepared option and is committed.
        Assert.Contains(log.Infos, l => l.StartsWith("对手换装：", StringComparison.Ordinal));
        Assert.NotNull(rival.m_CurrentCheekMakeupTexture);

        // The first station's preparation has already completed, so that condition alone could
        // pass at once; the Lip entry marks the later station.
        w.RunUntil(() => player.Preparation.IsCompleted && player.MakeupPixels.Count > 0 && player.ChangedFaceParts.Contains(FacePart.Lip), "the second station was not prepared");
        Assert.Equal(chosen, player.m_CurrentCheekMakeupTexture!.Name);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_wardrobe_seam_tints_the_players_face_in_the_scene()
    {
        using var w = new RaceWorld();
        var face = w.Player.faceMakeup!;
        // Baseline taken before the seam is called, to show that only the player's face changes.
        var rival = w.Rival.faceMakeup!.m_FaceUpdatedTexture!.GetPixels32();

        Pelmora.Game.Home.HomeSeams.ApplyToPlayerFace(2);

        Assert.Equal(face.colorList[2], face.m_CurrentColor);
        Assert.Equal(face.RandomSkinColors[2], face.m_FaceUpdatedTexture!.GetPixels32());
        Assert.Equal(rival, w.Rival.faceMakeup!.m_FaceUpdatedTexture!.GetPixels32());
    }

    private static int LocalArchiveSkin() => Pelmora.Game.Archive.LocalArchive.CurrentSkinColor;

    private static void Tap(RaceWorld w, Button button)
    {
        // Corners 0 and 2 are diagonal, so their mean is the button's centre. The extra frames let
        // the injected click reach the button's handler.
        var rt = (RectTransform)button.Transform;
        var corners = rt.GetWorldCorners();
        Input.InjectClick(RectTransformUtility.WorldToScreenPoint(rt, (corners[0] + corners[2]) / 2f));
        w.Loop.StepFrames(3, RaceWorld.Frame);
    }
}
