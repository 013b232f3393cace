namespace Pelmora.Sdk.Core;

/// <summary>Raised when a second instance of a <see cref="CheckedSingleton{T}"/> is constructed.</summary>
public sealed class SingletonException : Exception
{
    public SingletonException(string message) : base(message)
    {
    }
}
