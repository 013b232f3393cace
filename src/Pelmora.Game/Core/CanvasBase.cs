using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Core;

/// <summary>
/// Base of every screen. A screen registers itself under its concrete class when created, so others
/// find it by class; showing and hiding only switch its canvases' drawing, so a hidden screen keeps
/// running and listening.
/// </summary>
public abstract class CanvasBase : Behaviour
{
    private static readonly Dictionary<Type, CanvasBase> Registry = new();

    private bool _initShow;
    private bool _created;
    private bool _visibilityChosen;
    private Type? _type;
    private List<Action> _onShow = new();
    private List<Action> _onHide = new();

    /// <summary>
    /// Whether the screen is visible when created (scene data). Builders that set it just after adding
    /// the screen to an active object still get what they asked for, as long as nothing showed or hid it yet.
    /// </summary>
    public bool initShow
    {
        get => _initShow;
        set
        {
            _initShow = value;
            if (_created && !_visibilityChosen) SetCanvasStatus(value);
        }
    }

    /// <summary>The live screen of each class.</summary>
    public static IReadOnlyDictionary<Type, CanvasBase> DicAllCanvas => Registry;

    public bool IsShow { get; private set; }

    /// <summary>The screen's root drawing canvas.</summary>
    public Canvas? CanvasMain { get; private set; }

    /// <summary>Every drawing canvas in the screen's tree, the root included, inactive ones too.</summary>
    public Canvas[] ChildrenCanvas { get; private set; } = Array.Empty<Canvas>();

    /// <summary>The registered screen of class <typeparamref name="T"/>, or null when none is.</summary>
    public static T? GetInstance<T>() where T : CanvasBase =>
        Registry.TryGetValue(typeof(T), out var c) && IsAlive(c) ? (T)c : null;

    protected override void Awake()
    {
        CanvasMain = GetComponent<Canvas>() ?? GetComponentInChildren<Canvas>(includeInactive: true);
        ChildrenCanvas = GetComponentsInChildren<Canvas>(includeInactive: true);
        SetCanvasStatus(_initShow);
        _created = true;
        SetCamera();
        _type = GetType();
        Registry.Remove(_type);
        Registry[_type] = this;
    }

    protected override void OnDestroy()
    {
        // Only the screen that holds the entry may drop it: an older copy dying late must not
        // unregister its replacement.
        if (_type is not null && Registry.TryGetValue(_type, out var c) && ReferenceEquals(c, this)) Registry.Remove(_type);
    }

    /// <summary>Makes the screen visible, then runs and forgets the one-shot show callbacks.</summary>
    public virtual void Show()
    {
        _visibilityChosen = true;
        SetCanvasStatus(true);
        RunOnce(ref _onShow);
    }

    /// <summary>Makes the screen invisible, then runs and forgets the one-shot hide callbacks.</summary>
    public virtual void Hide()
    {
        _visibilityChosen = true;
        SetCanvasStatus(false);
        RunOnce(ref _onHide);
    }

    /// <summary>Runs once, at the next <see cref="Show"/>.</summary>
    public void AddOnShowCallback(Action callback)
    {
        if (callback is not null) _onShow.Add(callback);
    }

    /// <summary>Runs once, at the next <see cref="Hide"/>.</summary>
    public void AddOnHideCallback(Action callback)
    {
        if (callback is not null) _onHide.Add(callback);
    }

    /// <summary>Switches every canvas of the screen on or off; the objects themselves stay active.</summary>
    public void SetCanvasStatus(bool status)
    {
        foreach (var c in ChildrenCanvas)
            if (IsAlive(c)) c.Enabled = status;
        IsShow = status;
    }

    /// <summary>Binds the root canvas to the first camera named "CameraUI" in the loaded scenes (none: no camera).</summary>
    public void SetCamera()
    {
        if (CanvasMain is null) return;
        CanvasMain.WorldCamera = FindUiCamera();
    }

    private static Camera? FindUiCamera()
    {
        foreach (var cam in GameObject.FindObjectsOfType<Camera>())
            if (cam.GameObject.Name == UiCameraName) return cam;
        return null;
    }

    private const string UiCameraName = "CameraUI";

    /// <summary>Takes the list first so a callback that registers a new one keeps it for the next time.</summary>
    private static void RunOnce(ref List<Action> callbacks)
    {
        if (callbacks.Count == 0) return;
        var run = callbacks;
        callbacks = new List<Action>();
        foreach (var cb in run)
        {
            try { cb(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Forgets every registration (tests start from an empty registry).</summary>
    internal static void ResetRegistry() => Registry.Clear();
}
