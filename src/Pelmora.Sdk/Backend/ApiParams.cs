namespace Pelmora.Sdk.Backend;

/// <summary>
/// An ordered list of request parameters. A list rather than a dictionary because list-valued parameters
/// travel as repeated "name[]" entries of one key.
/// </summary>
public sealed class ApiParams : List<KeyValuePair<string, object>>
{
    public ApiParams()
    {
    }

    public ApiParams(IEnumerable<KeyValuePair<string, object>> entries) : base(entries)
    {
    }

    public void Add(string key, object value) => Add(new KeyValuePair<string, object>(key, value));

    /// <summary>One "key[]" entry per element, in list order.</summary>
    public void AddList<T>(string key, IEnumerable<T>? values) where T : notnull
    {
        if (values is null) return;
        foreach (var v in values) Add(key + "[]", v);
    }
}
