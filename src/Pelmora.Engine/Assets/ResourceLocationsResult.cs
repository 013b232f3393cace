namespace Pelmora.Engine.Assets;

/// <summary>The answer of a label lookup: the locator's success flag and the primary keys it gave, in its order.</summary>
public sealed class ResourceLocationsResult
{
    public ResourceLocationsResult(bool succeeded, IReadOnlyList<string>? keys)
    {
        Succeeded = succeeded;
        Keys = keys;
    }

    public bool Succeeded { get; }

    /// <summary>Null when there was no locator to ask.</summary>
    public IReadOnlyList<string>? Keys { get; }
}
