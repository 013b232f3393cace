namespace Pelmora.Engine.Animation;

/// <summary>
/// A way from one state to another. With an exit time it is taken when the source state's normalized time passes
/// <see cref="ExitTime"/> (1 = the clip's end) and its conditions hold; without one, as soon as the conditions hold.
/// <see cref="From"/> null means any state of the target's layer.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, bool HasExitTime, float ExitTime, float Duration, IReadOnlyList<AnimatorCondition> Conditions);
