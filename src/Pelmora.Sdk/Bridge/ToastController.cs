using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;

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
        var canvas = UiBuilder.CreateCanvas(TemplateName, sortingOrder: 30000);
        var go = canvas.GameObject;
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var back = UiBuilder.CreateImage("Back", canvas.Transform, new Vector2(900, 130), UiSprites.Pill(), new Color(0.1f, 0.08f, 0.14f, 0.85f));
        var rt = back.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.2f);
        rt.AnchoredPosition = Vector2.Zero;
        back.RaycastTarget = false;
        var text = UiBuilder.CreateText("Text", back.Transform, new Vector2(840, 110), "", 44, Color.White);
        var toast = go.AddComponent<Toast>();
        toast.canvasGroupImage = group;
        toast.textToast = text;
        return go;
    }
}
