using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

/// <summary>A behaviour that records its lifecycle calls into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    public string Label = "";

    public GameObject? Other;

    public Probe? Partner;

    public List<GameObject> Friends = new();

    public Transform[] Marks = Array.Empty<Transform>();

    public Action? Callback;

    public int Updates;

    /// <summary>A fresh headless world with an empty journal (the reset itself destroys earlier probes).</summary>
    public static GameLoop FreshWorld()
    {
        var loop = GameLoop.CreateHeadless();
        Journal.Clear();
        return loop;
    }

    public void Hello() => Journal.Add($"{Label}:hello");

    protected override void Awake() => Journal.Add($"{Label}:Awake");

    protected override void OnEnable() => Journal.Add($"{Label}:OnEnable");

    protected override void Start() => Journal.Add($"{Label}:Start");

    protected override void Update() => Updates++;

    protected override void OnDisable() => Journal.Add($"{Label}:OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");
}
