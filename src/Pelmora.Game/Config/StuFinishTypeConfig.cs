/*
 * Holds a move's type, optional icon, and name, which `default` leaves null.
 */
using Pelmora.Engine.Assets;

namespace Pelmora.Game.Config;

/// <summary>One offerable finishing move.</summary>
public struct StuFinishTypeConfig
{
    public FinishType type;
    public AssetReference? icon;
    public string name;
}
