namespace Pelmora.Game.Battle;

/// <summary>At a station: a burst of speed into the arch, then a crawl while the choice is made.</summary>
public sealed class PlayerMakeuplyState : PlayerState
{
    public const float EntrySpeed = 5f;
    public const float CrawlSpeed = 1f;
    public const float CrawlDelay = 0.5f;

    public override void EnterState()
    {
        if (Player is not { } p) return;
        p.moveSpeed = EntrySpeed;
        Timer.DelayAction(CrawlDelay, () => p.moveSpeed = CrawlSpeed, autoDestroyOwner: p);
    }

    public override void UpdateState() => Player?.Move();
}
