/*
 * Describes what the picker should offer, built through one factory per media kind. Each factory
 * fixes mimeType and fills only the fields it has parameters for; the others keep their defaults
 * of null, false or 0.
 */
namespace Pelmora.Sdk.Bridge;

/// <summary>A picker request; the JSON keys are the field names, in this order.</summary>
public class BrowserParam
{
    /// <summary>0 anything, 1 images, 2 videos, 3 audio, 4 files.</summary>
    public int mimeType;

    public int selectCount;

    /// <summary>
    /// Set only by OfImage, and null there too when the caller passes null.
    /// </summary>
    public CropParam? cropParam;

    public bool compress;

    public bool displayCamera;

    public long fileMinKbSize;

    /// <summary>
    /// Limits are in kilobytes and copied as given; no factory checks that the minimum stays below
    /// the maximum.
    /// </summary>
    public long fileMaxKbSize;

    public static BrowserParam OfAll(int selectCount) => new() { mimeType = 0, selectCount = selectCount };

    public static BrowserParam OfImage(int selectCount, CropParam? cropParam, bool compress, bool displayCamera, long fileMinKbSize, long fileMaxKbSize) => new()
    {
        mimeType = 1,
        selectCount = selectCount,
        cropParam = cropParam,
        compress = compress,
        displayCamera = displayCamera,
        fileMinKbSize = fileMinKbSize,
        fileMaxKbSize = fileMaxKbSize,
    };

    public static BrowserParam OfVideo(int selectCount) => new() { mimeType = 2, selectCount = selectCount };

    public static BrowserParam OfAudio(int selectCount) => new() { mimeType = 3, selectCount = selectCount };

    /// <summary>
    /// Takes size limits as OfImage does, but leaves cropping, compression and the camera entry at
    /// their defaults.
    /// </summary>
    public static BrowserParam OfFile(int selectCount, long fileMinKbSize, long fileMaxKbSize) => new()
    {
        mimeType = 4,
        selectCount = selectCount,
        fileMinKbSize = fileMinKbSize,
        fileMaxKbSize = fileMaxKbSize,
    };
}
