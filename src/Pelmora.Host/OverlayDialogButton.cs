using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>A button of a shell dialog and what pressing it does.</summary>
internal sealed record OverlayDialogButton(string Label, Action Pressed);
