using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Progression.Templates;

/// <summary>Loads the tower's models and rival heads, then assembles the tower on its object.</summary>
public sealed class RankTowerAssembler : Behaviour
{
    public const int HeadCount = 8;

    /// <summary>The runners, props and camera the tower directs (set by the scene before the first frame).</summary>
    public IRankStage? stage;

    public bool isTest;
    public int targetRank_;
    public int currentRank_;

    private readonly List<Sprite> _heads = new();

    /// <summary>The assembled tower, once the models have loaded.</summary>
    public RankManager? Tower { get; private set; }

    public Task? Assembly { get; private set; }

    protected override void Start() => Assembly = AssembleAsync();

    protected override void OnDestroy()
    {
        foreach (var h in _heads) Assets.Release(h);
        _heads.Clear();
    }

    private async Task AssembleAsync()
    {
        try
        {
            var stand = await Assets.InstantiateAsync("RankStand");
            var ring = await Assets.InstantiateAsync("RankRing");
            var crowns = new List<GameObject>();
            for (var t = 1; t <= 5; t++) crowns.Add(await Assets.InstantiateAsync($"Crown_{t}"));
            for (var i = 0; i < HeadCount; i++)
            {
                try
                {
                    _heads.Add(await Assets.LoadAssetAsync<Sprite>($"UI/RivalHead_{i}"));
                }
                catch (Exception e)
                {
                    Log.Warning($"rank tower: rival head {i} is not available: {e.Message}");
                }
            }

            if (IsDestroyed)
            {
                GameObject.Destroy(stand);
                GameObject.Destroy(ring);
                foreach (var c in crowns) GameObject.Destroy(c);
                return;
            }

            Tower = RankTowerTemplate.Assemble(GameObject, stand, ring, crowns, _heads.ToArray(), stage, isTest, targetRank_, currentRank_);
        }
        catch (Exception e)
        {
            Log.Error($"rank tower: its models could not be loaded, no tower this level: {e.Message}");
        }
    }
}
