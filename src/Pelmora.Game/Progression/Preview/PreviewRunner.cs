/*
 * Prepares a preview scene and then runs an asynchronous script in it. Start launches Run, which
 * loads the backdrop, places the player's runner under two pivot objects and finally awaits the
 * script given to Runner. The script pauses through Until, Frames and Seconds; each adds a
 * condition to a shared list, and Update completes its task once the condition holds. The object
 * also serves as the stage that RankManager directs, though it acts only on the crown request and
 * exposes the runner and her pivot.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Progression.Preview;

/// <summary>
/// Drives a preview scene: puts up the backdrop and the player's runner, then runs the preview's script, which
/// waits on frames and game time through this object.
/// </summary>
public sealed class PreviewRunner : Behaviour, IRankStage
{
    public string backdrop = "";
    public bool withRunner = true;
    public Camera? camera;

    private readonly List<(Func<bool> Done, TaskCompletionSource Signal)> _waits = new();
    private Func<PreviewRunner, Task>? _script;
    private Transform? _runner;
    private Transform? _model;

    public IRankStage Stage => this;

    public Transform? Player => _runner;

    public Transform? PlayerModel => _model;

    public PreviewRunner Runner(Func<PreviewRunner, Task> script)
    {
        _script = script;
        return this;
    }

    /// <summary>
    /// The task can be dropped because Run catches and logs its own exceptions. The public fields
    /// and the script have to be set before this runs.
    /// </summary>
    protected override void Start() => _ = Run();

    protected override void Update()
    {
        // Completing a signal can resume the script at once, and the script may add its next wait
        // during this loop. Walking backwards and removing the entry first keeps the indexes
        // valid; a wait added meanwhile is first tested on the next Update.
        for (var i = _waits.Count - 1; i >= 0; i--)
        {
            if (!_waits[i].Done()) continue;
            var signal = _waits[i].Signal;
            _waits.RemoveAt(i);
            signal.TrySetResult();
        }
    }

    /// <summary>
    /// Only Update completes the task, so a condition that already holds still waits for the next
    /// check.
    /// </summary>
    public Task Until(Func<bool> done)
    {
        var signal = new TaskCompletionSource();
        _waits.Add((done, signal));
        return signal.Task;
    }

    public Task Frames(int count)
    {
        // At frame 100, Frames(2) completes in the first Update that sees frame 102 or later.
        var target = Time.FrameCount + count;
        return Until(() => Time.FrameCount >= target);
    }

    public Task Seconds(float seconds)
    {
        var target = Time.GameTime + seconds;
        return Until(() => Time.GameTime >= target);
    }

    private async Task Run()
    {
        try
        {
            if (camera is not null && backdrop.Length > 0) camera.BackgroundSprite = await Assets.LoadAssetAsync<Sprite>(backdrop);
            if (withRunner)
            {
                var runner = await Assets.InstantiateAsync("Runner");
                _runner = runner.Transform;
                _runner.Position = Vector3.Zero;
                // The crown scene sets the model's rotation to (0, 0, 180) and back to zero: under a holder lying on its
                // back, the model's local z is the vertical axis, so she turns round rather than over.
                var model = _runner.Find("ModelRoot");
                var tilt = new GameObject("ModelTilt").Transform;
                tilt.SetParent(_runner, false);
                tilt.LocalEulerAngles = new Vector3(-90f, 0, 0);
                var pivot = new GameObject("ModelPivot").Transform;
                pivot.SetParent(tilt, false);
                if (model is not null)
                {
                    model.SetParent(pivot, false);
                    model.LocalEulerAngles = new Vector3(90f, 0, 0);
                }

                // Callers turn the pivot, not the model. Resetting the model itself to zero would
                // wipe out the 90 degrees that cancel the holder's -90 and keep her upright.
                _model = pivot;
                // Has to follow the reparenting, since the crown is looked up by its path through
                // ModelTilt and ModelPivot.
                ToggleCrownNodes(false);
            }

            if (_script is not null) await _script(this);
        }
        catch (Exception e)
        {
            Log.Error($"preview: {e.Message}");
        }
    }

    private void ToggleCrownNodes(bool show)
    {
        var crown = _runner?.Find("ModelTilt/ModelPivot/ModelRoot/ModelNoAni/Model/Bip001/HeadBone/Crown");
        if (crown is null) return;
        // Grading 2 selects child 1, while 0 and 1 both select child 0; only that child is lit,
        // and only when show is true.
        var dan = Math.Clamp(LikeAndDiamondSystem.GetDanGrading() - 1, 0, crown.ChildCount - 1);
        for (var i = 0; i < crown.ChildCount; i++) crown.GetChild(i).GameObject.SetActive(show && i == dan);
    }

    public void TogglePlayerHeadMesh(bool show)
    {
    }

    public void TogglePlayerCrown(bool show) => ToggleCrownNodes(show);

    public void ShowPlayerUpEffect()
    {
    }

    public void PlayerRestWon()
    {
    }

    public void ToggleRival(bool show)
    {
    }

    public void ToggleRivalHeadMesh(bool show)
    {
    }

    public void ToggleGround(bool show)
    {
    }

    public void CameraStep(int step)
    {
    }
}
