using Pelmora.Engine;

namespace Pelmora.Sdk.Bridge;

/// <summary>Shows a message in the game's toast, creating the toast from its template the first time.</summary>
public static class ToastController
{
    /// <summary>Resource name of the toast template.</summary>
    public const string TemplateName = "Toast";

    public static void OnShow(string content)
    {
        if (!Component.IsAlive(Toast.instance))
        {
            // A game may register its own look under the same name; this plain one is the fallback.
            if (!Resources.IsRegistered(TemplateName)) Resources.Register(TemplateName, BuildTemplate);
            var template = Resources.Load(TemplateName);
            if (template is null) return;
            var toast = GameObject.Instantiate(template);
            toast.Name = TemplateName;
            toast.SetActive(true); // wakes the toast, which registers itself and hides again
        }

        if (!Component.IsAlive(Toast.instance))
        {
            Log.Error($"ToastController: the template {TemplateName} has no Toast");
            return;
        }

        Toast.instance!.OnShow(content);
    }

    private static GameObject BuildTemplate()
    {
        // Built asleep: the template itself must never become the live toast.
        var go = new GameObject(TemplateName);
        go.SetActive(false);
        go.AddComponent<Toast>();
        return go;
    }
}
