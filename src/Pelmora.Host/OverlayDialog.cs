using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>A shell dialog: title, body lines and its buttons, first one highlighted.</summary>
internal sealed record OverlayDialog(string Title, string Body, List<OverlayDialogButton> Buttons);
