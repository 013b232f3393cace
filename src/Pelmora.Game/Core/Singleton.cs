namespace Pelmora.Game.Core;

/// <summary>A plain object created on first use that lives for the whole process.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? _instance;
    private static readonly object mutex = new();

    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (mutex)
                {
                    _instance ??= new T();
                }
            }

            return _instance;
        }
    }
}
