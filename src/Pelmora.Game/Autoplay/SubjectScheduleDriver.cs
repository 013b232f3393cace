/*
 * Looks its buttons up by path on each call and keeps only the random generator between calls, so
 * a screen still up after a press is judged anew from whichever panel is active.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Autoplay;

/// <summary>
/// Answers the subject screen: starts the special level when it is complete; below 100 % watches the video
/// now and then and otherwise declines.
/// </summary>
public sealed class SubjectScheduleDriver : IAutoplayDriver
{
    private readonly Random _random;

    /// <summary>
    /// An explicit seed wins over GameRandom.Seed, and 0 stands in when both are null; seed 5 gives
    /// Random(7).
    /// </summary>
    public SubjectScheduleDriver(int? seed = null) => _random = new Random((seed ?? GameRandom.Seed ?? 0) + 2);

    public string Name => "subject screen";

    public bool TryAct(AutoplayBot bot)
    {
        var subject = CanvasBase.GetInstance<CanvasSubjectScheduleController>();
        if (subject is null || !subject.IsShow) return false;
        var next = Button(subject, "BgPanel/BottomButtons/NextPanel/NextBtn");
        if (next is not null && next.GameObject.ActiveInHierarchy) return bot.Press(next);
        var ad = Button(subject, "BgPanel/BottomButtons/AdPanel/AdBtn");
        if (ad is null || !ad.GameObject.ActiveInHierarchy) return false;
        // Rolled only once the ad button is active, so frames spent waiting use up no random
        // numbers.
        var watch = _random.NextDouble() < 0.5;
        Log.Info($"autoplay: the subject video is {(watch ? "watched" : "declined")}");
        return watch ? bot.Press(ad) : bot.Press(Button(subject, "BgPanel/BottomButtons/AdPanel/NoThanks"));
    }

    private static Button? Button(CanvasBase screen, string path) => screen.Transform.Find(path)?.GameObject.GetComponent<Button>();
}
