namespace Pelmora.Game.Core;

/// <summary>Catalogue keys of the effect pictures the game hands to the engine's particle presets.</summary>
public static class EffectPictures
{
    public const string Glow = "FX/Glow";
    public const string Sparkle = "FX/Sparkle";
    public const string Heart = "FX/Heart";
    public const string Star = "FX/Star";
    public const string Smoke = "FX/Smoke";
    public const string Drop = "FX/Drop";
    public const string Ring = "FX/Ring";
    public const string Snow = "FX/Snow";
    public const string Confetti = "FX/Confetti";
}
