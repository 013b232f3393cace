using Pelmora.Engine;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>One entry of the music choice: the normal track, or the Christmas track once the bag has unlocked it.</summary>
public sealed class SingleMusicSelectionController : Behaviour
{
    private Core.EventHandler? _refresh;

    public GameObject[] onSelectedShow = Array.Empty<GameObject>();
    public bool isXmas;

    private int Index => isXmas ? BgmController.XmasTrack : BgmController.NormalTrack;

    protected override void Awake()
    {
        _refresh = (_, _) => UpdateBar();
        CustomEventManager.Instance.AddListener(SwitchesArchiveController.OnMusicChange, _refresh);
        CustomEventManager.Instance.AddListener(SwitchesArchiveController.OnXmasMusicUnlock, _refresh);
    }

    protected override void Start() => UpdateBar();

    protected override void OnDestroy()
    {
        if (_refresh is null) return;
        CustomEventManager.Instance.RemoveListener(SwitchesArchiveController.OnMusicChange, _refresh);
        CustomEventManager.Instance.RemoveListener(SwitchesArchiveController.OnXmasMusicUnlock, _refresh);
    }

    public void UpdateBar()
    {
        if (isXmas) GameObject.SetActive(LocalArchive.XmasMusicStatus);
        var chosen = LocalArchive.MusicIndex == Index;
        foreach (var go in onSelectedShow) go?.SetActive(chosen);
    }

    /// <summary>Choosing the track already chosen stores nothing, so the music does not restart.</summary>
    public void OnButtonClick()
    {
        if (LocalArchive.MusicIndex != Index) LocalArchive.MusicIndex = Index;
    }
}
