using Pelmora.Engine;

namespace Pelmora.Sdk.Core;

/// <summary>
/// A scene component of the bridge layer that must already exist in the scene: <see cref="Instance"/>
/// never creates one. With <see cref="isDontDestroy"/> it survives scene loads; a later duplicate removes itself.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    private static T? instance;

    /// <summary>Scene data: keep the object alive across scene loads.</summary>
    public bool isDontDestroy;

    public bool DestroyOnCreate { get; private set; }

    public static T? Instance
    {
        get
        {
            if (!Component.IsAlive(instance)) instance = null;
            instance ??= GameObject.FindObjectOfType<T>(includeInactive: true);
            if (instance is null) Log.Warning($"{typeof(T).FullName} has no initialised instance");
            return instance;
        }
    }

    /// <summary>True when this component is the live instance; otherwise removes this duplicate.</summary>
    public bool CheckInstance()
    {
        if (!Component.IsAlive(instance)) instance = (T)this;
        if (ReferenceEquals(Instance, this))
        {
            if (isDontDestroy) GameObject.DontDestroyOnLoad(GameObject);
            return true;
        }

        DestroyOnCreate = true;
        GameObject.Destroy(GameObject);
        return false;
    }

    protected override void Awake() => CheckInstance();

    protected override void OnDestroy()
    {
        if (!DestroyOnCreate && ReferenceEquals(instance, this)) instance = null;
    }
}
