namespace Pelmora.Engine;

/// <summary>
/// A field value that <see cref="GameObject.Instantiate{T}(T, Transform?)"/> must copy rather than share
/// (for example a button's click event): it returns its own copy, mapping references through <paramref name="remap"/>.
/// </summary>
public interface ICloneOnInstantiate
{
    object CloneForInstantiate(Func<object?, object?> remap);
}
