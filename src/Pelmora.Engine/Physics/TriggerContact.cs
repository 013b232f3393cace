namespace Pelmora.Engine.Physics;

/// <summary>One touching pair, kept from its Enter to its Exit.</summary>
internal sealed class TriggerContact
{
    public TriggerContact(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    public Collider A { get; }

    public Collider B { get; }

    /// <summary>Physics step that last saw the pair touching.</summary>
    public int Step { get; set; }

    /// <summary>Enter has been delivered, so an Exit is owed.</summary>
    public bool Announced { get; set; }

    /// <summary>The contact ended (or a collider left) before its queued events were delivered.</summary>
    public bool Dead { get; set; }
}
