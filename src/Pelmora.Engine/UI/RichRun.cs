using System.Globalization;
using System.Text;

namespace Pelmora.Engine.UI;

/// <summary>A stretch of text with one style.</summary>
public readonly record struct RichRun(string Text, Color? Color, bool Bold, float? Size);
