namespace Pelmora.Engine;

/// <summary>An engine subsystem ticked by the loop at a fixed phase of every frame.</summary>
public interface IFrameService
{
    FramePhase Phase { get; }

    void Tick();
}
