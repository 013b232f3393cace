using Pelmora.Engine;

namespace Pelmora.App.Scenes;

/// <summary>The first scene until the game scene exists: a camera, a light and a spinning cube.</summary>
internal static class BootScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Boot");
        root.AddComponent<Spinner>();
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 90f * Time.DeltaTime, 0));
    }
}
