using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;

namespace Pelmora.Bench;

/// <summary>
/// Drawing and tap-testing a busy screen (a grid of buttons with outlined labels, like the choice panel
/// and the end screen together). Budget: a draw well under 1 ms and a raycast under 50 µs, so the UI
/// never costs the frame.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBench
{
    private GameLoop _loop = null!;
    private Canvas _canvas = null!;
    private readonly NullGraphics _graphics = new(375, 812);

    [Params(40, 160)]
    public int Buttons;

    [GlobalSetup]
    public void Setup()
    {
        _loop = GameLoop.CreateHeadless();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        _canvas = UiBuilder.CreateCanvas("Bench");
        for (var i = 0; i < Buttons; i++)
        {
            var b = UiBuilder.CreateButton("B" + i, _canvas.Transform, new Vector2(240, 110), "Option " + i, Color.Red,
                new Vector2(-400 + (i % 4) * 260, 1000 - (i / 4) * 120), 40);
            b.OnClick.AddListener(() => { });
        }

        _loop.Step();
        _canvas.Draw(_graphics);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Draw() => _canvas.Draw(_graphics);

    [Benchmark]
    public Graphic? RaycastMiss() => EventSystem.RaycastAll(new Vector2(1, 811));
}
