using Pelmora.Engine;
using Pelmora.Engine.Assets;

namespace Pelmora.Game.Config;

/// <summary>The presentation of one theme type.</summary>
public struct StuThemeConfig
{
    public ThemeType themeType;
    public Color conceptColor;
    public AssetReference? bg;
}
