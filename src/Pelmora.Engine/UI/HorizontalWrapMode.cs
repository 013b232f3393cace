/*
 * Names two horizontal wrap choices with explicit values, so reordering keeps their numbers.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.UI;

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
