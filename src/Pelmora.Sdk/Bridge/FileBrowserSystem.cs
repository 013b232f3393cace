using Pelmora.Engine;
using Pelmora.Sdk.Core;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Bridge;

/// <summary>Receives the picker's answers from the shell.</summary>
public class FileBrowserSystem : ComponentSingleton<FileBrowserSystem>
{
    /// <summary>The scene object that carries this component; the shell addresses the picker answers to it.</summary>
    public const string ObjectName = "FileBrowserSystem";

    /// <summary>Gets the picked items, or none when the answer could not be read.</summary>
    public Action<List<FileSelectResult>?>? FileSelectCallback;

    public Action? FileSelectCancelCallback;

    public void NativeFileSelect(string data)
    {
        Log.Info("NativeFileSelect: " + data);
        if (FileSelectCallback is null) return;
        var items = JsonTool.JsonToObject<List<FileSelectResult>>(data);
        FileSelectCallback(items);
    }

    public void NativeFileSelectCancel(string data)
    {
        Log.Info("NativeFileSelectCancel");
        FileSelectCancelCallback?.Invoke();
    }
}
