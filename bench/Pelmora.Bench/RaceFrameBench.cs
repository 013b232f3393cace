using BenchmarkDotNet.Attributes;
using Pelmora.Engine;
using Pelmora.Engine.Storage;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Game.Scenes;

namespace Pelmora.Bench;

/// <summary>
/// One steady frame of the race in the real game scene: both runners running with their animators, labels and
/// blinking, the camera following, the scenery, the like tower shown and the rank ladder built. Drawn through the
/// headless graphics so the render queue's work (meshes, world labels, particles, the hidden screens) is counted
/// too. The pair is kept between the start and the first station so every frame is a running one.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBench
{
    private GameLoop _loop = null!;
    private Player _player = null!;
    private Player _rival = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Guid.NewGuid().ToString("N"));
        _loop = GameLoop.CreateHeadless();
        _loop.DrawWhenHeadless = true;
        LocalArchive.Store = SaveStore.Open(_data);
        Application.ContentRoot = FindRoot();
        DebugKeys.Enabled = false;
        GameScene.Register();
        var built = false;
        GameScene.Built += () => built = true;
        SceneManager.LoadScene(GameScene.SceneName);
        Pace(() => built && GameObject.FindObjectOfType<GameEntry>() is { Startup.IsCompleted: true });

        _player = PlayerManager.Instance.player!;
        _rival = PlayerManager.Instance.rival!;
        SceneMrg.Instance.InitLikeSystem(300, 120, 60);
        SceneMrg.Instance.ShowTower();
        // The level starts the way the home screen's start button starts it (the home screen goes away).
        if (CanvasBase.GetInstance<Pelmora.Game.Home.CanvasHomeController>() is { } home) home.OnStartBtnClick();
        else CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnStartBtnClick, null);
        Pace(() => PlayerManager.Instance.isFirst);
        Pace(() => _rival.nameCount >= 8 && _player.playerStateMachine!.CurrentType == PlayerStateType.Run);
        for (var i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        _loop.Step(1f / 60f);
        // Back to just past the meeting point before the first station, so the run never stops.
        if (_player.Transform.Position.X < 16f) return;
        _player.Transform.Position -= new System.Numerics.Vector3(7f, 0, 0);
        _rival.Transform.Position -= new System.Numerics.Vector3(7f, 0, 0);
    }

    private void Pace(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the race scene did not get ready");
            _loop.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
