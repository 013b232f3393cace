namespace Pelmora.Engine;

/// <summary>Points in a frame where engine services (tweens, UI input) get their turn.</summary>
public enum FramePhase
{
    /// <summary>After input is read and posted work ran, before Start/Update.</summary>
    EarlyUpdate = 0,

    /// <summary>After every Update, before LateUpdate (tweens advance here).</summary>
    AfterUpdate = 1,

    /// <summary>After LateUpdate, before drawing.</summary>
    PreRender = 2,
}
