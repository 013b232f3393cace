using Pelmora.Engine;
using Pelmora.Game.Config;

namespace Pelmora.Game.Core;

/// <summary>Tuning of the run, the camera and the finishing move for the loaded scene.</summary>
public sealed class GameConfig : Behaviour
{
    public static GameConfig? Instance { get; private set; }

    /// <summary>Durations of the camera moves, seconds, indexed by camera step (index 5 unused).</summary>
    public float[] UsedTimer = { 1.2f, 1.0f, 1.0f, 1.2f, 1.2f, 0f, 1.0f, 1.0f };

    /// <summary>Names drawn during the rival's name roll.</summary>
    public string[] RivalNameArr = Array.Empty<string>();

    /// <summary>Per-frame spin (degrees) of a runner asked to spin.</summary>
    public float UsedAngle = 15f;

    /// <summary>Forward run speed of both runners, units per second.</summary>
    public float MoveSpeed = 6f;

    /// <summary>Test switch: play <see cref="FinishType"/> as soon as the runners meet.</summary>
    public bool isTestFinish;

    public FinishType FinishType = FinishType.Smash;

    /// <summary>Turns the test switch on with this move for every load of the scene (the App's --test-finish).</summary>
    public static FinishType? TestFinishOverride { get; set; }

    private static readonly string[] Names =
    {
        "Julia", "Lauren", "Miranda", "Abigail", "Alice", "Aurora", "Alanna", "Amelia", "Chloe", "Danielle", "Emma", "Gwen",
        "Sophia", "Ivy", "Jennifer", "Jessica", "Kristen", "Linnea", "Mia", "Natalie", "Nova", "Olive", "Reese", "Skylar", "Eva",
        "Evelyn", "Faithe", "Fanny", "Fay", "Fidelia", "Fiona", "Zora", "Zona", "Yvonne", "Yvette", "Yolanda", "Yetta", "Yedda",
        "Xenia", "Xanthe", "Winnie", "Wendy", "Wallis", "Vivien", "Vita", "Virginia", "Violet", "Vicky", "Victoria", "Veronica",
        "Veromca", "Venus", "Valeria", "Valentina", "Ursula", "Truda", "Trista", "Theresa", "Thera", "Tess", "Rita", "Renee", "Rena",
        "Regina", "Odelia",
    };

    protected override void Awake()
    {
        Instance = this;
        RivalNameArr = (string[])Names.Clone();
        if (TestFinishOverride is not { } move) return;
        isTestFinish = true;
        FinishType = move;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
