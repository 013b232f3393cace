namespace Pelmora.Game.Core;

/// <summary>A listener of the event bus: the event's name and its one untyped payload.</summary>
public delegate void EventHandler(string eventName, object? udata);
