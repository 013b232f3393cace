using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>A 2D vertex in game-view pixels with texture coordinates (0..1, origin top-left) and a tint.</summary>
public record struct Vertex2D(Vector2 Position, Vector2 Uv, Color32 Color);
