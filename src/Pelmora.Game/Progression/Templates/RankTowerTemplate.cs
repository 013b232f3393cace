using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Particles;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Progression.Templates;

/// <summary>
/// The rank tower as the scene lays it out. The stand, ring and crown models load from the catalogue, so the
/// builder returns a holder that assembles "GroundRoot" when they have arrived and only then adds the
/// <see cref="RankManager"/> that builds the 200 stands from it.
/// </summary>
public static class RankTowerTemplate
{
    public const string Key = "Prefabs/RankTower";

    /// <summary>World units per model unit: the player, on a pedestal, stays clear of the stand above even after the crown scene lowers it.</summary>
    public const float TowerScale = 3.2f;

    /// <summary>How far the stands sit from the tower's axis, in model units; turning each a little makes the spiral.</summary>
    public const float SpiralRadius = 6f;

    /// <summary>
    /// The tower's object, asleep until its models have loaded: its <see cref="RankManager"/> is already there (so
    /// the scene finds it and nothing makes a bare one), and wakes with the stands in place.
    /// </summary>
    public static GameObject Build() => Build(null);

    public static GameObject Build(IRankStage? stage)
    {
        var host = new GameObject("RankManager");
        host.SetActive(false);
        host.AddComponent<RankManager>().stage = stage;
        var loader = new GameObject("RankTowerLoader").AddComponent<RankTowerAssembler>();
        loader.host = host;
        return host;
    }

    /// <summary>Assembles the tower under <paramref name="host"/> from loaded models (the tests pass their own).</summary>
    internal static RankManager Assemble(GameObject host, GameObject stand, GameObject ring, IReadOnlyList<GameObject> crowns, Sprite[] heads)
    {
        var ground = new GameObject("GroundRoot");
        ground.Transform.SetParent(host.Transform, false);
        ground.Transform.LocalScale = new Vector3(TowerScale);

        stand.Name = "StandRoot";
        stand.Transform.SetParent(ground.Transform, false);
        LayOutStand(stand.Transform);

        ring.Name = "Circle";
        ring.AddComponent<OpenPedestal>();
        ring.Transform.SetParent(ground.Transform, false);
        var crownPos = ring.Transform.Find("CrownPos");
        // The crown bobs ten of its parent's units: the holder is small so that stays a gentle float.
        if (crownPos is not null) crownPos.LocalScale = new Vector3(0.03f);
        var boom = ring.Transform.Find("BoomEffect");
        if (boom is not null)
        {
            ParticlePresets.SparkleBurst(boom, play: false).Main.PlayOnAwake = true;
            boom.GameObject.SetActive(false);
        }

        var crown = new GameObject("Crown");
        crown.Transform.SetParent(ground.Transform, false);
        foreach (var c in crowns)
        {
            c.Transform.SetParent(crown.Transform, false);
            c.Transform.LocalScale = new Vector3(1f / 0.03f * 1.8f);
            c.AddComponent<Spin>();
        }

        var pool = new GameObject("GroundPool");
        pool.Transform.SetParent(ground.Transform, false);

        var rank = host.GetComponent<RankManager>() ?? host.AddComponent<RankManager>();
        rank.randomHeadSprites = heads;
        host.SetActive(true);
        return rank;
    }

    /// <summary>
    /// Moves the stand's parts off the tower's axis (the spiral) and sets the player's marker on the pedestal's
    /// top, with the rival's picture standing on it and the like count above.
    /// </summary>
    private static void LayOutStand(Transform stand)
    {
        var offset = new Vector3(0, 0, SpiralRadius);
        foreach (var part in stand.Children) part.LocalPosition += offset;
        var headRoot = stand.Find("HeadRoot");
        if (headRoot is null) return;
        headRoot.LocalPosition = offset + new Vector3(0, 0.35f, 0);
        var head = headRoot.Find("Head");
        if (head is not null)
        {
            head.LocalPosition = new Vector3(0, 0.75f, 0);
            head.LocalScale = new Vector3(2f);
            var picture = head.GameObject.AddComponent<WorldSprite>();
            picture.Billboard = true;
            picture.Size = 0.75f;
        }

        var like = headRoot.Find("LikeRoot");
        if (like is not null) like.LocalPosition = new Vector3(0, 1.2f, 0);
        var start = like?.Find("Start");
        if (start is not null) start.LocalPosition = new Vector3(-0.35f, 0, 0);

        Label(stand.Find("NameRoot"), 0.24f, Color.White);
        Label(stand.Find("NameRoot/Name"), 0.13f, Color.FromHtml("#FFE3F0"));
        var count = like?.Find("LikeCount");
        Label(count, 0.2f, Color.White);
        var nameRoot = stand.Find("NameRoot");
        if (nameRoot is not null) nameRoot.LocalPosition += new Vector3(0, 0.05f, 0.02f);
    }

    private static void Label(Transform? node, float size, Color color)
    {
        if (node is null) return;
        var t = RankManager.Label(node);
        t.WorldHeight = size * TowerScale;
        t.Color = color;
    }

    /// <summary>
    /// The crown stand is only its ring: the pedestal the ring sits on is not drawn, so the ring can come down
    /// round the player when she takes the crown.
    /// </summary>
    private sealed class OpenPedestal : Behaviour
    {
        protected override void OnEnable()
        {
            var host = Transform.Parent?.GameObject.GetComponent<MeshRenderer>();
            if (host is not null) host.Visible = false;
        }
    }

    /// <summary>The tower crown's slow turn.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Y = e.Y + 40f * Time.DeltaTime };
        }
    }
}
