namespace Pelmora.Game.Core;

/// <summary>Where a safe-area adapted element is anchored.</summary>
public enum UIPositionType
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
