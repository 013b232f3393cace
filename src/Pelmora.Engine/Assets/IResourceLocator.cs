namespace Pelmora.Engine.Assets;

/// <summary>Answers which keys carry a label and hold a given kind of asset.</summary>
public interface IResourceLocator
{
    string LocatorId { get; }

    /// <summary>False when nothing matches; <paramref name="keys"/> then may be empty or null.</summary>
    bool Locate(string label, Type? type, out IList<string>? keys);
}
