/*
 * Turns changes of the enabled flag into OnEnable and OnDisable through EngineRuntime, which also
 * sets Started and IsRunning and reaches the protected callbacks through the internal Call
 * methods.
 */
namespace Pelmora.Engine;

/// <summary>A component that can be enabled and receives per-frame calls while enabled and active.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started { get; set; }

    internal bool IsRunning { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before Awake only the flag is stored; EngineRuntime.Activate reads it afterwards, so
            // a behaviour disabled that early gets no stray OnEnable.
            if (IsDestroyed || !Awoken) return;
            if (value && GameObject.ActiveInHierarchy) EngineRuntime.Enable(this);
            else if (!value) EngineRuntime.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    private protected override void ResetEngineStateAfterClone()
    {
        // Left true from a running original, IsRunning would make Enable return early and Started
        // would skip Start.
        Started = false;
        IsRunning = false;
    }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();
}
