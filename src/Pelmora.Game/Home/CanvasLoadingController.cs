using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// Covers the display while the game scene loads or reloads. Made once per run, it survives every scene load and
/// rebinds itself to each new scene's UI camera.
/// </summary>
public sealed class CanvasLoadingController : CanvasBase
{
    public const string LoadingText = "Loading";

    /// <summary>Seconds between two steps of the dots.</summary>
    public const float DotInterval = 0.35f;

    private int _pointAmount;
    private Action<Scene>? _onSceneLoaded;

    public Text? textLoading;

    /// <summary>Dots after the label, 0 to 3; a value of 4 or more starts again at 0.</summary>
    public int PointAmount
    {
        get => _pointAmount;
        set
        {
            _pointAmount = value < 4 ? value : 0;
            if (textLoading is not null) textLoading.Content = LoadingText + new string('.', _pointAmount);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _onSceneLoaded = _ => SetCamera();
        SceneManager.SceneLoaded += _onSceneLoaded;
        GameObject.DontDestroyOnLoad(GameObject);
        PointAmount = 0;
    }

    protected override void Start()
    {
        Show();
        // Real time: the dots keep moving while a level has paused the game clock.
        this.PersistenceLoopAction(DotInterval, AddPoint, useRealTime: true);
    }

    protected override void OnDestroy()
    {
        if (_onSceneLoaded is not null) SceneManager.SceneLoaded -= _onSceneLoaded;
        base.OnDestroy();
    }

    public void AddPoint() => PointAmount = _pointAmount + 1;
}
