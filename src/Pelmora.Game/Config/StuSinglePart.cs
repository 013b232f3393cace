using Pelmora.Engine.Assets;

namespace Pelmora.Game.Config;

/// <summary>One makeup layer of an option. <c>texture</c> and <c>jewelry</c> are catalogue keys, loaded when painted.</summary>
public struct StuSinglePart
{
    public FacePart facePart;
    public AssetReference? texture;
    public AssetReference? jewelry;
}
