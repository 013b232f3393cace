namespace Pelmora.Sdk.Core;

/// <summary>
/// A plain singleton of the bridge layer that refuses a second construction and offers an
/// <see cref="Init"/> hook run once after creation.
/// </summary>
public abstract class CheckedSingleton<T> where T : CheckedSingleton<T>, new()
{
    private static T? _instance;
    private static readonly object Gate = new();

    protected CheckedSingleton()
    {
        lock (Gate)
        {
            if (_instance is not null) throw new SingletonException($"{typeof(T).FullName} already has an instance");
        }
    }

    public static T Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            lock (Gate)
            {
                if (_instance is null)
                {
                    var created = new T();
                    _instance = created;
                    created.Init();
                }
            }

            return _instance;
        }
    }

    protected virtual void Init()
    {
    }
}
