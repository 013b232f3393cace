using Pelmora.Engine;

namespace Pelmora.Game.Makeup;

/// <summary>A layer picture (top row first) and where its bottom-left pixel lands, rows counted from the bottom.</summary>
public readonly record struct MakeupLayer(Color32[] Pixels, int Width, int Height, int StartX, int StartY);
