/*
 * Builds a small content root in a temporary folder and points the application at it, so that
 * catalogue tests read real files. The constructor resets the world, writes the files and switches
 * the content root last; Dispose resets the world again and restores the old root. Many expected
 * values in the tests come straight from the data written here, so the two have to change
 * together.
 */
using System.Text;

namespace Pelmora.Engine.Tests.AssetCatalog;

using Catalog = Pelmora.Engine.Assets.Assets;
using TemplateRegistry = Pelmora.Engine.Assets.TemplateRegistry;

/// <summary>A tiny content root in a temporary folder: pictures, a sound, records, a model and a prefab.</summary>
public sealed class CatalogFixture : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the switch.
    /// </summary>
    private readonly string _previousRoot = Application.ContentRoot;

    public CatalogFixture()
    {
        GameLoop.ResetWorld();
        Write("pics/pic.png", TinyPng.Encode(4, 4, Pixel));
        Write("pics/heart.png", TinyPng.Encode(4, 4, (_, _) => new Color32(255, 0, 0, 255)));
        Write("sounds/beep.wav", Wav(22050, 1, 11025));
        // "extra" matches no field of the test record and "tags" is null on purpose; tests depend
        // on both.
        Write("records/rec.json", """{ "name": "first", "count": 3, "tint": { "r": 1, "g": 0.5, "b": 0, "a": 1 }, "icon": "pic", "extra": true, "tags": null }""");
        Write("records/broken.json", """{ "name": "first", "count": """);
        Write("models/meshes/quad.obj", "# quad\nv 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nvn 0 0 1\nf 1/1/1 2/2/1 3/3/1 4/4/1\n");
        // "parent" is an index into the node list, with -1 for the root. The mesh is named by file
        // path, but the texture by its catalogue key.
        Write("models/runner.json", """
            { "name": "Runner", "nodes": [
              { "name": "Runner", "parent": -1, "position": [0,0,0], "rotation": [0,0,0], "scale": [1,1,1], "mesh": null, "material": null },
              { "name": "Body", "parent": 0, "position": [0,1,0], "rotation": [0,90,0], "scale": [2,2,2],
                "mesh": "models/meshes/quad.obj",
                "material": { "color": "#FF000080", "texture": "pic", "lit": false, "transparent": true } } ] }
            """);
        // The order of entries matters, because label listings are compared in catalogue order.
        // "ghost" points at a file that is not written.
        Write("catalog.json", """
            { "version": 1, "entries": [
              { "key": "pic", "type": "texture", "file": "pics/pic.png", "labels": ["Pics"] },
              { "key": "ui/heart", "type": "sprite", "file": "pics/heart.png", "labels": ["Pics", "UI"],
                "sprite": { "pivot": [0.25, 0.75], "border": [1, 2, 1, 2], "ppu": 50 } },
              { "key": "beep", "type": "audio", "file": "sounds/beep.wav", "labels": ["Audios"] },
              { "key": "rec", "type": "json", "file": "records/rec.json", "labels": ["Records"] },
              { "key": "broken", "type": "json", "file": "records/broken.json", "labels": ["Records"] },
              { "key": "ghost", "type": "json", "file": "records/ghost.json", "labels": [] },
              { "key": "escape", "type": "json", "file": "../outside.json", "labels": [] },
              { "key": "Runner", "type": "model", "file": "models/runner.json", "labels": ["Model"] },
              { "key": "panel", "type": "prefab", "labels": ["Screens"] } ] }
            """);
        // Written next to the assets folder and not through Write, so the "escape" entry leads to
        // a file that exists.
        File.WriteAllText(System.IO.Path.Combine(_folder.Path, "outside.json"), "{}");
        Application.ContentRoot = _folder.Path;
    }

    public string Root => _folder.Path;

    /// <summary>
    /// Gives a distinct colour for each position in the 4 by 4 picture, with values from 0 to 180.
    /// From index 5 on, 300 would no longer fit in a byte.
    /// </summary>
    public static Color32 Pixel(int x, int y) => new((byte)(x * 60), (byte)(y * 60), 7, 255);

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Puts the file under "assets", creating folders as needed. An existing file is replaced,
    /// which is how tests swap in their own catalogue.
    /// </summary>
    public void Write(string relative, byte[] bytes)
    {
        var path = System.IO.Path.Combine(_folder.Path, "assets", relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Makes a silent 16-bit PCM file. A frame holds one two-byte sample per channel, so 11025 mono
    /// frames give 22050 data bytes.
    /// </summary>
    public static byte[] Wav(int rate, short channels, int frames)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var data = frames * channels * 2;
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out its own first 8 bytes: the 44-byte header counts as 36, plus
        // the data.
        w.Write(36 + data);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(data);
        w.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>
    /// The old root is restored before the folder is disposed, so the application no longer points
    /// at it by then.
    /// </summary>
    public void Dispose()
    {
        GameLoop.ResetWorld();
        Application.ContentRoot = _previousRoot;
        _folder.Dispose();
    }
}
