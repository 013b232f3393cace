namespace Pelmora.Engine.Animation;

/// <summary>
/// Advances every running animator once per frame after Update, after the tweens, so a curve wins over a tween
/// on the property it drives while the properties no curve binds stay free for tweens and code.
/// </summary>
public sealed class AnimatorSystem : IFrameService
{
    internal static readonly AnimatorSystem Instance = new();

    private readonly List<Animator?> _animators = new(64);
    private bool _holes;

    private AnimatorSystem()
    {
    }

    public FramePhase Phase => FramePhase.AfterUpdate;

    internal int Count => _animators.Count(a => a is not null);

    public void Tick()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        // Animators enabled during the walk join next frame; removed ones leave a hole.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try
            {
                a.Tick(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (_holes)
        {
            _animators.RemoveAll(a => a is null);
            _holes = false;
        }
    }

    internal static void Add(Animator animator)
    {
        FrameServices.Register(Instance);
        if (!Instance._animators.Contains(animator)) Instance._animators.Add(animator);
    }

    internal static void Remove(Animator animator)
    {
        var i = Instance._animators.IndexOf(animator);
        if (i < 0) return;
        Instance._animators[i] = null;
        Instance._holes = true;
    }

    internal static void Reset()
    {
        Instance._animators.Clear();
        Instance._holes = false;
        Animator.ClearWarnings();
        FrameServices.Unregister(Instance);
        FrameServices.Register(Instance);
    }
}
