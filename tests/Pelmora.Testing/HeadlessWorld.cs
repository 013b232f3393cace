using Pelmora.Engine;

namespace Pelmora.Testing;

/// <summary>
/// A fresh headless world (every piece of process-wide state at its defaults) with the log captured;
/// disposing it resets the world again, so whatever runs next finds nothing of this one.
/// </summary>
public class HeadlessWorld : IDisposable
{
    public HeadlessWorld()
    {
        Loop = GameLoop.CreateHeadless();
        Log = new LogCapture();
    }

    public GameLoop Loop { get; }

    public LogCapture Log { get; }

    public virtual void Dispose()
    {
        Log.Dispose();
        Loop.Dispose();
        GameLoop.ResetWorld();
        GC.SuppressFinalize(this);
    }
}
