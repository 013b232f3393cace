using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>
/// A scene component with one live instance per scene: found (or created on a hidden object) on first
/// access, and a later duplicate removes its own object.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (!Component.IsAlive(_instance))
            {
                _instance = GameObject.FindObjectOfType<T>(includeInactive: true);
                if (_instance is null)
                {
                    var go = new GameObject(typeof(T).Name) { HideFlags = HideFlags.DontSave };
                    _instance = go.AddComponent<T>();
                }
            }

            return _instance!;
        }
    }

    /// <summary>True when an instance is alive, without creating one.</summary>
    public static bool HasInstance => Component.IsAlive(_instance);

    protected override void Awake()
    {
        if (Component.IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _instance = (T)this;
    }
}
