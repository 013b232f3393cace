namespace Pelmora.Game.Makeup;

/// <summary>
/// The "FaceLayout" record: where each painted layer lands on the face texture (the layer's bottom-left pixel,
/// rows counted from the bottom) and the catalogue keys of each layer's default pictures.
/// </summary>
public sealed class FaceLayout
{
    public const string Key = "FaceLayout";

    public int[] eyeMakeupStartPosition = { 0, 0 };
    public int[] eyeballStartPosition = { 0, 0 };
    public int[] cheekMakeupStartPosition = { 0, 0 };
    public int[] lipStartPosition = { 0, 0 };
    public List<string> eyeMakeupTextureList = new();
    public List<string> eyeballTextureList = new();
    public List<string> cheekMakeupTextureList = new();
    public List<string> lipTextureList = new();
}
