namespace Pelmora.Engine.Rendering;

/// <summary>Alpha lays the colour over by its alpha; additive adds colour × alpha to what is there.</summary>
public enum MaterialBlendMode
{
    Alpha,
    Additive,
}
