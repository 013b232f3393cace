/*
 * Checks the tower of likes that SceneMrg lays out in InitLikeSystem and then animates. The first
 * argument sizes the column and its markers, the second sets how far the weight travels, and the
 * third places the last-best mark. The layout tests assert right after that call. The motion tests
 * also need it first, then start the rise through DoHeartResult or the ShowTower event and check
 * positions at chosen moments.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Battle;

namespace Pelmora.Game.Tests.Battle;

public class LikeTowerTests
{
    /// <summary>
    /// The first child is the marker template, with the made markers after it, which is why callers
    /// skip one.
    /// </summary>
    private static List<Transform> Markers(SceneMrg s) => s.likeRoot!.Find("HeartScale")!.Children.ToList();

    [Fact]
    public void A_tower_of_300_keeps_its_column_and_gets_six_markers_with_the_top_one_hidden()
    {
        using var w = new RaceWorld();
        var s = SceneMrg.Instance;
        var baseY = s.likeRoot!.Find("HeartScale")!.Position.Y;
        s.InitLikeSystem(300, 120, 60);
        Assert.Equal(1f, s.bodyRoot!.LocalScale.Y, 4);
        var markers = Markers(s).Skip(1).ToList();
        Assert.Equal(new[] { "50", "100", "150", "200", "250", "300" }, markers.Select(m => m.Find("Scale")!.GetComponent<WorldLabel>()!.Text));
        Assert.Equal(new[] { true, true, true, true, true, false }, markers.Select(m => m.GameObject.ActiveSelf));
        // Neighbouring markers stand 50 likes apart, so one like is unit / 50 high. The 120 likes
        // won give a travel of 2.4 units, and the best of 60 sits 1.2 units above the body root.
        var unit = markers[1].Position.Y - markers[0].Position.Y;
        Assert.Equal(baseY + unit, markers[0].Position.Y, 3);
        Assert.Equal(unit / 50f * 120f, s.dirTempPos, 3);
        Assert.Equal(s.bodyRoot.Position.Y + unit / 50f * 60f, s.lastBest!.Position.Y, 3);
        Assert.Equal("120", s.dumbbell!.Find("Current/Scale")!.GetComponent<WorldLabel>()!.Text);
        Assert.Equal(s.bodyRoot.Find("HeadPos")!.Position.Y, s.headRoot!.Position.Y, 3);
    }

    [Fact]
    public void A_tower_of_40_makes_no_marker_and_hides_the_template()
    {
        using var w = new RaceWorld();
        var s = SceneMrg.Instance;
        s.InitLikeSystem(40, 0, 0);
        // The column scales against 300 likes, so 40 gives about 0.133. It is also less than one
        // marker step of 50, which leaves only the hidden template.
        Assert.Equal(40f / 300f, s.bodyRoot!.LocalScale.Y, 4);
        var only = Assert.Single(Markers(s));
        Assert.False(only.GameObject.ActiveSelf);
        Assert.Equal(0f, s.dirTempPos);
    }

    [Fact]
    public void The_weight_counts_down_and_carries_the_scene_up_by_the_likes_won()
    {
        using var w = new RaceWorld();
        var s = SceneMrg.Instance;
        s.InitLikeSystem(300, 150, 0);
        var camera = CameraManager.Instance.Transform.Position;
        var weight = s.dumbbell!.Position;
        s.DoHeartResult();
        w.Run(1f);
        var label = s.dumbbell.Find("Current/Scale")!.GetComponent<WorldLabel>()!;
        // One second in, the count must be strictly between 150 and 0, which shows that it runs
        // down gradually instead of jumping.
        Assert.InRange(int.Parse(label.Text), 1, 149);
        w.Run(1.1f);
        Assert.Equal(camera.Y + s.dirTempPos, CameraManager.Instance.Transform.Position.Y, 2);
        Assert.True(s.lastBest!.GameObject.ActiveSelf);
        // The checks follow the sequence in time: the camera has risen by the full travel at 2.1
        // s, and the weight is back with its label hidden at 3.2 s.
        w.Run(1.1f);
        Assert.True(Vector3.Distance(weight, s.dumbbell.Position) < 1e-3f, "the weight drops back");
        Assert.False(label.Transform.Parent!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_hammer_clip_strikes_after_the_heart_shows_and_its_strike_launches_the_weight()
    {
        using var w = new RaceWorld();
        var s = SceneMrg.Instance;
        s.InitLikeSystem(300, 150, 0);
        var start = s.dumbbell!.Position.Y;
        Pelmora.Game.Core.CustomEventManager.Instance.DispatchEvent(Pelmora.Game.Core.CustomEventNames.ShowTower, null);
        // The strike is due at 0.3 + 1.05 = 1.35 s, so at 1.3 s the weight must still be at rest,
        // and at 1.9 s it must have left.
        w.Run(0.3f + 1.0f);
        Assert.Equal(start, s.dumbbell.Position.Y, 3);
        w.Run(0.6f);
        Assert.True(s.dumbbell.Position.Y > start + 0.1f, "the strike at 1.05 s sent the weight up");
    }

    [Fact]
    public void Show_build_shows_one_building_and_its_city_title()
    {
        using var w = new RaceWorld();
        var s = SceneMrg.Instance;
        s.ShowBuild(2);
        Assert.Equal(new[] { "Building_2" }, s.buildGroup!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name));
        var titles = s.headRoot!.Find("TitleCity")!.Children;
        Assert.Equal(new[] { false, false, true, false }, titles.Select(t => t.GameObject.ActiveSelf));
    }
}
