/*
 * Holds a crop ratio as two numbers plus a circle flag; Circle fixes the ratio at 1:1, while
 * Rectangle takes the caller's numbers as given.
 */
namespace Pelmora.Sdk.Bridge;

/// <summary>The crop frame offered for picked images.</summary>
public class CropParam
{
    public float aspectRatioX;

    public float aspectRatioY;

    public bool circleDimmedLayer;

    public static CropParam Circle() => new() { aspectRatioX = 1, aspectRatioY = 1, circleDimmedLayer = true };

    public static CropParam Rectangle(float aspectRatioX, float aspectRatioY) =>
        new() { aspectRatioX = aspectRatioX, aspectRatioY = aspectRatioY, circleDimmedLayer = false };
}
