using Pelmora.Engine;

namespace Pelmora.Sdk.Bridge;

/// <summary>Shows a message in the game's toast, creating the toast from its template the first time.</summary>
public static class ToastController
{
    public const string TemplateName = "Toast";

    /// <summary>Builds the toast object (resource "Toast"); a game may replace it with its own look.</summary>
    public static Func<GameObject> Template { get; set; } = () =>
    {
        var go = new GameObject(TemplateName);
        go.AddComponent<Toast>();
        return go;
    };

    public static void OnShow(string content)
    {
        if (!Component.IsAlive(Toast.instance)) Template();
        if (!Component.IsAlive(Toast.instance))
        {
            Log.Error($"ToastController: template {TemplateName} made no Toast");
            return;
        }

        Toast.instance!.OnShow(content);
    }
}
