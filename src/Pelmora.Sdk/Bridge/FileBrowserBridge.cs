using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Bridge;

/// <summary>Opens the shell's file and media picker; the answer comes back to <see cref="FileBrowserSystem"/>.</summary>
public sealed class FileBrowserBridge
{
    public const string DelegateClassName = "com.corvala.file.browser.FileBrowserDelegate";

    private static readonly Lazy<FileBrowserBridge> Lazy = new(() => new FileBrowserBridge());

    // Static calls only, so no instance field is named.
    private static readonly NativeBridge _nativeBridge = new(DelegateClassName, "");

    private FileBrowserBridge()
    {
    }

    public static FileBrowserBridge Instance => Lazy.Value;

    public void OpenFileBrowser(BrowserParam param) => _nativeBridge.CallStatic("openFileBrowser", JsonTool.ObjectToJson(param));
}
