/*
 * Supplies empty build steps: nothing reaches the output, TrackLayout returns a new empty object
 * and Turntable yields no images.
 */
namespace Pelmora.Content;
internal static class Models { public static void Build(ContentOutput o) { } public static Newtonsoft.Json.Linq.JObject TrackLayout() => new(); }
internal static class AudioGen { public static void Build(ContentOutput o) { } }
internal static class Turntable { public static IEnumerable<(string, byte[])> Build(ContentOutput o) { yield break; } }
