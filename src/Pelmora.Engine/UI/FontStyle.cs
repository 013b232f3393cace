/*
 * Two text weights with explicit values; Normal is the enum's default.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}
