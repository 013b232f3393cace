/*
 * Single-bit marks that can be combined; ObjectCloner copies a GameObject's value to its clone.
 */
namespace Pelmora.Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
}
