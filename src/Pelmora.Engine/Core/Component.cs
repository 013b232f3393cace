namespace Pelmora.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Lifecycle calls are virtual methods the engine invokes:
/// Awake when attached (or first activated), OnEnable/OnDisable with activity, Start before the first Update,
/// Update/LateUpdate every frame, OnDestroy when destroyed at the end of the frame.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    internal bool Awoken { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.IsDestroyed = false;
        copy.DestroyPending = false;
        copy.Awoken = false;
        copy.ResetEngineStateAfterClone();
        return copy;
    }

    /// <summary>Clears per-instance engine state after a memberwise copy.</summary>
    private protected virtual void ResetEngineStateAfterClone() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected virtual void Awake() { }

    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();

    internal void CallOnDestroy() => OnDestroy();

    /// <summary>True when the reference is set and not destroyed (the engine's "is it still there" test).</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && c._gameObject is not null;

    public override string ToString() => $"{(_gameObject is null ? "<detached>" : _gameObject.Name)} ({GetType().Name})";
}
