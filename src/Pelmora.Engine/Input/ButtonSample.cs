namespace Pelmora.Engine;

/// <summary>
/// One pointer button over a frame: whether it is held now, and whether it went down or up at some moment since the
/// last frame. A tap quick enough to start and end between two frames is held at neither, yet both edges happened.
/// </summary>
public readonly record struct ButtonSample(bool Held, bool WentDown = false, bool WentUp = false);
