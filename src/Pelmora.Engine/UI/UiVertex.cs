/*
 * Holds one triangle corner in local space, before UiRenderContext.Emit places and tints it.
 */
using System.Numerics;

namespace Pelmora.Engine.UI;

public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
