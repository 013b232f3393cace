/*
 * Checks FaceMakeup by comparing whole pixel arrays with what the world's Expected helper gives,
 * so a wrong tint, layer or order shows as differing pixels. Most tests wait for a station to be
 * prepared, then send a selection, directly or through the event manager, and read the shown
 * texture. Texture revisions count uploads and the pass counters count compositions, which
 * separates the work of preparing from the work of a tap. Hair and earrings are objects rather
 * than pixels, so they are looked up under the head bone.
 */
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Makeup;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Makeup;

/// <summary>
/// The faces of two runners built from the game's runner model, driven the way a level drives them: tint
/// variants at the start, a station prepared, previews on the player's taps, the rival's choice, commit, revert.
/// </summary>
public class FaceMakeupTests
{
    /// <summary>
    /// About 16.7 ms. Tests step one such frame after changing hair or earrings, before they look
    /// at the children under the bones.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Level_start_makes_the_four_tints_and_a_chosen_tint_shows_at_once()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        w.Loop.Wait(face.GenerateAllColorTexture());

        Assert.Equal(4, face.RandomSkinColors.Count);
        // Variant i belongs to colour i. Choosing a tint relies on this shared order, as the same
        // index selects the colour and the ready pixels.
        for (var i = 0; i < 4; i++) Assert.Equal(w.Expected(face, face.colorList[i]), face.RandomSkinColors[i]);
        Assert.True(face.isCanChane);

        // Both numbers are taken after the variants are made, so the comparisons below measure the
        // choice alone.
        var passes = w.Passes.Tints;
        var revision = face.m_FaceUpdatedTexture!.Revision;
        face.ChangeTargetColor(2);
        // A valid choice turns the flag off, while an index out of range leaves it on, as the test
        // of odd payloads checks.
        Assert.False(face.isCanChane);
        Assert.Equal(face.colorList[2], face.m_CurrentColor);
        Assert.Equal(revision + 1, face.m_FaceUpdatedTexture.Revision);
        Assert.Equal(face.RandomSkinColors[2], face.m_FaceUpdatedTexture.GetPixels32());
        Assert.Same(face.m_FaceUpdatedTexture, face.m_UpdatedMaterial!.GetTexture(FaceMakeup.MainTex));
        // One upload and no further tint pass: the ready variant was copied, not computed again.
        Assert.Equal(passes, w.Passes.Tints);
        // The template's material is shared by both runners and keeps the base face.
        Assert.NotSame(face.m_BornMaterial, face.m_UpdatedMaterial);
        Assert.Same(face.m_FaceBornMainTexture, face.m_BornMaterial!.GetTexture(FaceMakeup.MainTex));
    }

    [Fact]
    public void Random_tint_picks_among_the_four_variants()
    {
        using var w = new MakeupWorld();
        var face = w.RivalFace;
        w.Loop.Wait(face.GenerateAllColorTexture());
        var seen = new HashSet<int>();
        // With even odds, the chance that 200 picks miss one of the four variants is about 4 ×
        // 0.75^200, below 10^-24, so the final count does not make the test flaky.
        for (var n = 0; n < 200; n++)
        {
            face.ChangeRandomColor();
            // The index is recovered from the colour, which needs four distinct colours. An
            // unknown colour gives −1 and fails the range check.
            var index = Array.IndexOf(face.colorList, face.m_CurrentColor);
            Assert.InRange(index, 0, 3);
            Assert.Equal(face.RandomSkinColors[index], face.m_FaceUpdatedTexture!.GetPixels32());
            seen.Add(index);
        }

        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_station_is_prepared_as_one_finished_face_per_option()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        w.Loop.Wait(face.GenerateAllColorTexture());
        // The tint must be chosen before the preparation, because the station's faces are composed
        // over the colour in force at that moment.
        face.ChangeTargetColor(1);
        w.Loop.Wait(face.GenerateAllTextures(0));

        var options = MakeupWorld.Station(0);
        var tint = face.colorList[1];
        Assert.Equal(w.Expected(face, tint), face.CleanFacePixels);
        Assert.Equal(options.Count, face.MakeupPixels.Count);
        // Both start as null: until an option brings a layer for a part, the expected face has
        // none there.
        Texture2D? cheek = null, eye = null;
        for (var k = 0; k < options.Count; k++)
        {
            // Layers carry over from option to option, as the current layers are only ever replaced.
            foreach (var part in options[k])
            {
                if (part.facePart == FacePart.CheekMakeup) cheek = w.Texture(part.texture!.RuntimeKey);
                if (part.facePart == FacePart.EyeMakeup) eye = w.Texture(part.texture!.RuntimeKey);
            }

            // If option 0 brings a cheek and option 1 only eye makeup, face 1 is expected to wear
            // both. Only these two parts are followed, so station 0 must not bring another face
            // layer.
            Assert.Equal(w.Expected(face, tint, cheek: cheek, eyeMakeup: eye), face.MakeupPixels[k]);
        }

        // Repeated face parts are noted once, in first-seen order; the last option's layers stay current.
        var parts = options.SelectMany(o => o).Select(p => p.facePart).Distinct().ToList();
        Assert.Equal(parts, face.ChangedFaceParts);
        Assert.Equal(1, face.ChangedFaceParts.Count(p => p == FacePart.CheekMakeup));
        Assert.Equal(cheek?.Name, face.m_CurrentCheekMakeupTexture?.Name);
    }

    [Fact]
    public void Before_a_tint_is_chosen_faces_compose_in_white()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        w.Loop.Wait(face.GenerateAllTextures(1));
        Assert.Equal(Color.White, face.m_CurrentColor);
        // White multiplies each channel by one and no layer has been committed yet, so the clean
        // face has to equal the base picture byte for byte.
        Assert.Equal(face.m_FaceBornMainTexture!.GetPixels32(), face.CleanFacePixels);
    }

    [Fact]
    public void A_tap_uploads_the_ready_face_once_and_composes_nothing()
    {
        using var w = new MakeupWorld();
        using var log = new LogCapture();
        var face = w.PlayerFace;
        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectionChoose, face.OnSelected);
        w.Loop.Wait(face.GenerateAllTextures(0));
        // Taken after the preparation, whose passes must not count against the taps.
        var (tints, layers) = (w.Passes.Tints, w.Passes.Layers);

        // Going from the last option to the first shows that a preview does not depend on the ones
        // before it having been shown.
        for (var k = face.MakeupPixels.Count - 1; k >= 0; k--)
        {
            var revision = face.m_FaceUpdatedTexture!.Revision;
            CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionChoose, k);
            Assert.Equal(revision + 1, face.m_FaceUpdatedTexture.Revision);
            Assert.Equal(face.MakeupPixels[k], face.m_FaceUpdatedTexture.GetPixels32());
            Assert.Equal(k, face.SelectedIndex);
            Assert.Contains($"自己换装：{k}", log.Infos);
        }

        Assert.Equal((tints, layers), (w.Passes.Tints, w.Passes.Layers));
    }

    [Fact]
    public void The_lip_lands_where_the_layout_puts_it_counting_rows_from_the_bottom()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        w.Loop.Wait(face.GenerateAllTextures(1));
        var lip = face.m_CurrentLipTexture!;
        // Preparation leaves the last option's lip current, so that option must be the one shown
        // for the size of lip to fit the pixels measured below.
        face.OnSelected(CustomEventNames.OnSelectionChoose, face.MakeupPixels.Count - 1);

        var texture = face.m_FaceUpdatedTexture!;
        var born = face.m_FaceBornMainTexture!.GetPixels32();
        var shown = texture.GetPixels32();
        // Starts as an empty box. If no pixel changes, minX stays at int.MaxValue and the range
        // check fails, so a lip that is not drawn cannot pass.
        int minX = int.MaxValue, maxX = -1, minRow = int.MaxValue, maxRow = -1;
        for (var i = 0; i < shown.Length; i++)
        {
            // No tint was chosen, so the face is composed in white and a pixel that differs from
            // the base can only come from the lip.
            if (shown[i] == born[i]) continue;
            int x = i % texture.Width, row = i / texture.Width;
            (minX, maxX, minRow, maxRow) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minRow, row), Math.Max(maxRow, row));
        }

        // Top-first array rows of a layer whose bottom row sits at layout row y: H − y − h up to H − y − 1.
        var at = w.Layout.lipStartPosition;
        // The changed pixels must lie within the lip's rectangle but need not fill it, since
        // transparent edges leave the face as it was. For the rows, a face 100 high with a lip 10
        // high at layout row 20 gives array rows 70 to 79.
        Assert.InRange(minX, at[0], at[0] + lip.Width - 1);
        Assert.InRange(maxX, at[0], at[0] + lip.Width - 1);
        Assert.InRange(minRow, texture.Height - at[1] - lip.Height, texture.Height - at[1] - 1);
        Assert.InRange(maxRow, texture.Height - at[1] - lip.Height, texture.Height - at[1] - 1);
    }

    [Fact]
    public void The_rivals_choice_is_shown_committed_and_the_next_station_prepared_over_it()
    {
        using var w = new MakeupWorld();
        using var log = new LogCapture();
        var face = w.RivalFace;
        CustomEventManager.Instance.AddListener(CustomEventNames.OnOpponentSelect, face.OnOpponentSelected);
        w.Loop.Wait(face.GenerateAllTextures(0));
        w.Rival.colliderCount = 0;
        var options = MakeupWorld.Station(0);
        // Preparation leaves the last option's layers current. Picking the one before it means the
        // commit has to put the picked option's layers back.
        var pick = options.Count - 2;
        // Single also requires the picked option to bring exactly one cheek layer.
        var picked = options[pick].Where(p => p.facePart == FacePart.CheekMakeup).Select(p => p.texture!.RuntimeKey).Single();

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnOpponentSelect, new StuOpponentSelection(pick, true));

        Assert.Equal(1, w.Rival.isHurt);
        Assert.Equal(picked, face.m_CurrentCheekMakeupTexture!.Name);
        // The rival's choice leaves two log lines: the one a player's tap writes as well, and one
        // of its own.
        Assert.Contains($"自己换装：{pick}", log.Infos);
        Assert.Contains($"对手换装：{pick}", log.Infos);
        // The choice itself starts preparing the next station. Its faces can be read only when
        // that task is done.
        w.Loop.Wait(face.Preparation);
        // The lip station's clean face wears the committed cheek.
        Assert.Equal(MakeupWorld.Station(1).Count, face.MakeupPixels.Count);
        // The picked option may bring no eye makeup. Then the nearest earlier option that has some
        // counts, because layers carry over: with pick 3 and eye makeup in options 0 and 1, the
        // one from option 1 is expected.
        var eye = options[pick].Where(p => p.facePart == FacePart.EyeMakeup).Select(p => w.Texture(p.texture!.RuntimeKey)).FirstOrDefault()
                  ?? options.Take(pick + 1).Reverse().SelectMany(o => o).Where(p => p.facePart == FacePart.EyeMakeup).Select(p => w.Texture(p.texture!.RuntimeKey)).FirstOrDefault();
        Assert.Equal(w.Expected(face, Color.White, cheek: w.Texture(picked), eyeMakeup: eye), face.CleanFacePixels);
    }

    [Fact]
    public void Reverting_takes_the_stations_layers_off_and_shows_the_face_from_before()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        w.Loop.Wait(face.GenerateAllTextures(0));
        face.OnSelected(CustomEventNames.OnSelectionChoose, 0);
        face.ClearFacePart();

        Assert.Null(face.m_CurrentCheekMakeupTexture);
        // The clean face was composed before the station's options, so showing it takes the
        // preview off the picture as well.
        Assert.Equal(face.CleanFacePixels, face.m_FaceUpdatedTexture!.GetPixels32());
    }

    [Fact]
    public void Hair_and_earrings_hang_under_the_bone_root_and_a_later_timeout_keeps_them()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        var bones = face.boneRoot!;
        Assert.Equal("HeadBone", bones.Name);

        // Stations are chosen by index and need not come in rising order: 3 holds the hair, 2 the
        // earrings and 1 the lip.
        w.Loop.Wait(face.GenerateAllTextures(3));
        var hairs = MakeupWorld.Station(3);
        face.OnSelected(CustomEventNames.OnSelectionChoose, 0);
        // A second preview must replace the first. After the frame there may be one hair root with
        // one child, named after the last option's key.
        face.OnSelected(CustomEventNames.OnSelectionChoose, hairs.Count - 1);
        w.Loop.Step(Frame);
        var hairRoot = bones.Find(FaceMakeup.HairRootName)!;
        Assert.Single(bones.Children, c => c.Name == FaceMakeup.HairRootName);
        Assert.Equal(hairs[^1][0].jewelry!.RuntimeKey, Assert.Single(hairRoot.Children).Name);
        Assert.Equal(face.Transform.Position, hairRoot.Position);
        // Ends the hair station with the choice kept: the checks further down still find the hair
        // root.
        face.RestFacePart();

        w.Loop.Wait(face.GenerateAllTextures(2));
        face.OnSelected(CustomEventNames.OnSelectionChoose, 0);
        w.Loop.Step(Frame);
        Assert.NotNull(bones.Find(FaceMakeup.EaringRootName));

        // A timeout at a station without hair or earrings leaves both where they are.
        w.Loop.Wait(face.GenerateAllTextures(1));
        face.ClearFacePart();
        w.Loop.Step(Frame);
        Assert.NotNull(bones.Find(FaceMakeup.HairRootName));
        Assert.NotNull(bones.Find(FaceMakeup.EaringRootName));

        // A timeout at the earring station takes the previewed earring off.
        w.Loop.Wait(face.GenerateAllTextures(2));
        face.OnSelected(CustomEventNames.OnSelectionChoose, 0);
        face.ClearFacePart();
        w.Loop.Step(Frame);
        Assert.Null(bones.Find(FaceMakeup.EaringRootName));
        // Only the station being reverted loses its object; the hair chosen earlier has to stay.
        Assert.NotNull(bones.Find(FaceMakeup.HairRootName));
    }

    [Fact]
    public void A_chosen_hairstyle_stands_in_for_the_scenes_own_until_it_is_taken_off()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        // This object has nothing but a name and a place under the bones, so those are what
        // FaceMakeup has to find it by.
        var sceneHair = new GameObject(FaceMakeup.SceneHairName);
        sceneHair.Transform.SetParent(face.boneRoot, false);
        w.Loop.Wait(face.GenerateAllTextures(3));

        face.OnSelected(CustomEventNames.OnSelectionChoose, 1);
        // Checked without stepping a frame: the scene's hair must be gone as soon as the choice is
        // shown, or both would be visible together.
        Assert.False(sceneHair.ActiveSelf);
        face.ClearFacePart();
        w.Loop.Step(Frame);
        Assert.True(sceneHair.ActiveSelf);
        Assert.Null(face.boneRoot!.Find(FaceMakeup.HairRootName));
    }

    [Fact]
    public void Refresh_all_wears_the_first_picture_of_each_layer_list()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        face.RefreshAll();
        // RefreshAll is not waited on, so the world runs until the face is shown before anything
        // is compared.
        w.RunUntilShown(face);

        var m = w.Manager;
        Assert.Same(m.cheekMakeupTextureList[0], face.m_CurrentCheekMakeupTexture);
        Assert.Same(m.eyeballTextureList[0], face.m_CurrentEyeballTexture);
        Assert.Equal(
            w.Expected(face, Color.White, m.cheekMakeupTextureList[0], m.lipTextureList[0], m.eyeMakeupTextureList[0], m.eyeballTextureList[0]),
            face.m_FaceUpdatedTexture!.GetPixels32());
    }

    [Fact]
    public void Preparing_past_the_last_station_changes_nothing()
    {
        using var w = new MakeupWorld();
        var face = w.PlayerFace;
        w.Loop.Wait(face.GenerateAllTextures(3));
        var before = face.MakeupPixels.ToList();
        var tints = w.Passes.Tints;

        // Station 3 is the last, so 4 is the first index past the end and 9 lies well beyond it.
        // The task must be complete on return, which leaves no room for a load to begin.
        Assert.True(face.GenerateAllTextures(4).IsCompleted);
        Assert.True(face.GenerateAllTextures(9).IsCompleted);
        // Gives work that was put off a chance to run, so that a late change would be seen too.
        w.Loop.Step(Frame);
        Assert.Equal(before, face.MakeupPixels);
        Assert.Equal(tints, w.Passes.Tints);
    }

    [Fact]
    public void Odd_payloads_and_indices_are_logged_and_change_nothing()
    {
        using var w = new MakeupWorld();
        using var log = new LogCapture();
        var face = w.PlayerFace;
        w.Loop.Wait(face.GenerateAllTextures(0));
        // Kept as the reference: none of the five calls below may touch the shown pixels.
        var shown = face.m_FaceUpdatedTexture!.GetPixels32();

        face.OnSelected(CustomEventNames.OnSelectionChoose, "2");
        face.OnSelected(CustomEventNames.OnSelectionChoose, 17);
        face.OnOpponentSelected(CustomEventNames.OnOpponentSelect, 3);
        face.ChangeTargetColor(7);
        face.ChangeTargetColor(-1);

        Assert.Equal(shown, face.m_FaceUpdatedTexture.GetPixels32());
        Assert.True(face.isCanChane);
        // One warning for each bad call: a string in place of an index, option 17, a bare number
        // in place of the rival's selection, and the tints 7 and −1, which lie outside 0 to 3.
        Assert.Equal(5, log.Warnings.Count);
        Assert.Empty(log.Errors);
    }
}
