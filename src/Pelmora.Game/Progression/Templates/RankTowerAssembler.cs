/*
 * Start launches one asynchronous run that loads the stand, ring, five crowns and rival heads in
 * turn, then passes them to RankTowerTemplate.Assemble, which wakes the host. A missing model
 * means no tower; a missing head is only skipped.
 */
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Progression.Templates;

/// <summary>Loads the tower's models and rival heads, assembles the tower on its sleeping object and wakes it.</summary>
public sealed class RankTowerAssembler : Behaviour
{
    /// <summary>
    /// Heads are requested as 0 to 7, but failures leave no gap: if head 3 fails, head 4 lands at
    /// index 3.
    /// </summary>
    public const int HeadCount = 8;

    /// <summary>The tower's object, with its <see cref="RankManager"/> waiting.</summary>
    public GameObject? host;

    private readonly List<Sprite> _heads = new();

    /// <summary>The assembled tower, once the models have loaded.</summary>
    public RankManager? Tower { get; private set; }

    /// <summary>
    /// Load failures are logged, not rethrown, so check Tower for null after awaiting this.
    /// </summary>
    public Task? Assembly { get; private set; }

    protected override void Start() => Assembly = AssembleAsync();

    protected override void OnDestroy()
    {
        // The tower shows these same sprites, so this object has to live as long as the tower
        // does.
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

            // Host and loader are separate objects, and either may be destroyed during the awaits.
            if (IsDestroyed || host is null || host.IsDestroyed)
            {
                GameObject.Destroy(stand);
                GameObject.Destroy(ring);
                foreach (var c in crowns) GameObject.Destroy(c);
                return;
            }

            Tower = RankTowerTemplate.Assemble(host, stand, ring, crowns, _heads.ToArray());
        }
        catch (Exception e)
        {
            Log.Error($"rank tower: its models could not be loaded, no tower this level: {e.Message}");
        }
    }
}
