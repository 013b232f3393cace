using Pelmora.Engine.Tweens;

namespace Pelmora.Engine.Tests.Tweens;

/// <summary>A fresh headless world with no tweens; logged errors are collected for the assertions.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly GameLoop Loop;
    protected readonly List<string> Errors = new();

    protected TweenFixture()
    {
        Loop = GameLoop.CreateHeadless();
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Loop.Dispose();
        GameLoop.ResetWorld();
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps frames of <paramref name="dt"/> seconds (exact binary fractions keep the sums exact).</summary>
    protected void Steps(int frames, float dt = 0.25f) => Loop.StepFrames(frames, dt);

    private void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Errors.Add(message);
    }
}
