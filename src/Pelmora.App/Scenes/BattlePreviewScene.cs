/*
 * Builds a camera, a light and one battle screen, then feeds that screen the data and the event it
 * would otherwise get from a played level. Register adds one scene per variant, and its builder
 * hands the variant's name to a Driver. The Driver's Run loads catalog, configs and backdrop,
 * registers the screen builders and resets the scores before it branches on the name. Each branch
 * creates its screen first, fills in sample values and dispatches the event last, so the screen
 * exists and the data is in place when the event goes out.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Storage;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Sdk.Bridge;

namespace Pelmora.App.Scenes;

/// <summary>
/// One battle screen over the backdrop with sample data, to judge its look without playing a level:
/// <c>--scene battle-choose</c>, <c>battle-rate</c>, <c>battle-offer</c>, <c>battle-win</c>, <c>battle-lose</c>.
/// The save is an in-memory one, so a preview never touches the player's progress.
/// </summary>
internal static class BattlePreviewScene
{
    public static void Register()
    {
        // The loop variable is new in each round, so each stored builder keeps its own name;
        // "rate" becomes the scene battle-rate at Scenes/BattlePreview/rate.
        foreach (var which in new[] { "choose", "rate", "offer", "win", "lose" })
            SceneRegistry.Add("battle-" + which, "Scenes/BattlePreview/" + which, _ => Build(which));
    }

    private static void Build(string which)
    {
        // Swapped before any component is added, because the branches below assign CurrentLevel
        // and DiamondLevel on LocalArchive.
        LocalArchive.Store = SaveStore.OpenInMemory();
        new GameObject(CorvalaSystem.ObjectName).AddComponent<CorvalaSystem>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 1.3f, -3.6f);
        cameraObject.Transform.LookAt(new Vector3(0, 1.05f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Color(0.98f, 0.85f, 0.88f);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(35f, 160f, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.AmbientSky = new Color(0.55f, 0.5f, 0.6f);
        light.AmbientGround = new Color(0.4f, 0.35f, 0.4f);
        // Which is assigned only after AddComponent has returned, so the Driver reads it from
        // Start onwards and must not rely on it in an earlier callback such as OnEnable.
        new GameObject("Preview").AddComponent<Driver>().Which = which;
    }

    private sealed class Driver : Behaviour
    {
        public string Which = "";

        /// <summary>
        /// The task is dropped, so nobody would see it fail; Run therefore catches everything
        /// itself and logs it with the variant's name.
        /// </summary>
        protected override void Start() => _ = Run();

        private async Task Run()
        {
            try
            {
                // The catalog comes first since the loads below go through Assets, and
                // BattleScreens.Register must precede the branch because Screen looks its builders
                // up by key.
                await AssetCatalogSystem.Initialize();
                LevelConfigLoader.Initialize();
                (await Assets.LoadAssetAsync<GameValueConfig>("GameValueConfig")).Init();
                var camera = Camera.Main;
                if (camera is not null) camera.BackgroundSprite = await Assets.LoadAssetAsync<Sprite>("Scene/Bg_0");
                BattleScreens.Register();
                ScoreSystem.Init();
                switch (Which)
                {
                    case "choose": await Choose(); break;
                    case "rate": await Rate(); break;
                    case "offer": Offer(); break;
                    // Takes "win" and "lose" alike, and any other name would be shown as a loss.
                    default: End(Which == "win"); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"battle preview '{Which}' could not be set up: {e.Message}");
            }
        }

        /// <summary>
        /// Throws on an unknown key, which ends in Run's catch as a log line and leaves the
        /// backdrop without a screen.
        /// </summary>
        private static GameObject Screen(string key) =>
            TemplateRegistry.TryGet(key, out var build) ? build() : throw new InvalidOperationException($"no builder for {key}");

        private static async Task<SingleTaskConfig> Option(string key, int min, int max, bool extra)
        {
            var option = await Assets.LoadAssetAsync<SingleTaskConfig>(key);
            option.InitData(min, max, extra);
            return option;
        }

        private static async Task Runner()
        {
            var runner = await Assets.InstantiateAsync("Runner");
            runner.Transform.Position = Vector3.Zero;
            runner.Transform.EulerAngles = new Vector3(0, 180f, 0);
        }

        private async Task Choose()
        {
            await Runner();
            var station = new List<SingleTaskConfig>
            {
                await Option("SingleLip_3", 5, 6, false),
                await Option("SingleLip_8", 7, 8, false),
                await Option("SingleLip_12", 9, 10, true),
                await Option("SingleLip_5", 4, 5, false),
            };
            LevelConfig.CurrentLevelConfig.Clear();
            // The same list object is added four times, so the stations share their options and a
            // change to one shows in all of them.
            for (var s = 0; s < 4; s++) LevelConfig.CurrentLevelConfig.Add(station);
            var panel = Screen(BattleScreens.ChoosePanel).GetComponent<CanvasChoosePanelController>()!;
            LocalArchive.CurrentLevel = 3;
            // Sent after the station list and the level are set, so a handler that reads them
            // finds the sample values.
            CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionArouse, 1);
            // Presses the third selection 0.6 seconds later to show the chosen state as well. The
            // press runs from the delay and not inside Run, so Run's catch does not cover it.
            this.DelayAction(0.6f, () => panel.Selections[2].SelectButton?.Press());
        }

        private async Task Rate()
        {
            var runner = await Assets.InstantiateAsync("Runner");
            runner.Transform.EulerAngles = new Vector3(0, 180f, 0);
            Screen(BattleScreens.Rate);
            foreach (var (part, score) in new[] { (FacePart.CheekMakeup, 7), (FacePart.Lip, 3), (FacePart.Earring, 8), (FacePart.Hair, 5) })
            {
                var o = new SingleTaskConfig { singleParts = { new StuSinglePart { facePart = part } } };
                // The score is passed as both min and max, which leaves no spread: the cheek entry
                // is 7 to 7.
                o.InitData(score, score, false);
                ScoreSystem.OpponentGetScore(o);
            }

            // Tries the direct lookup first and searches the whole tree only when that finds
            // nothing; root stays null if neither succeeds, and the event is sent all the same.
            var root = runner.Transform.Find("EmojiRoot") ?? FindDeep(runner.Transform, "EmojiRoot");
            CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnRate, root);
        }

        /// <summary>
        /// Goes depth first and returns the first match: a child is tested by name, then its own
        /// subtree, before the next sibling. The starting transform itself is not tested.
        /// </summary>
        private static Transform? FindDeep(Transform t, string name)
        {
            foreach (var c in t.Children)
            {
                if (c.GameObject.Name == name) return c;
                if (FindDeep(c, name) is { } found) return found;
            }

            return null;
        }

        private static void Offer()
        {
            LocalArchive.CurrentLevel = 2;
            Screen(BattleScreens.SelectEndType);
            CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectFinishType);
        }

        private static void End(bool win)
        {
            LocalArchive.DiamondLevel = 2;
            Screen(BattleScreens.End);
            var parts = new[] { FacePart.CheekMakeup, FacePart.Lip, FacePart.Hair };
            var mine = new[] { 7, 8, 5 };
            // Gives both sides a score for the same three parts. The player's 7, 8 and 5 make 20
            // each time, while the rival gets 4 per part (12) for a win or 9 per part (27) for a
            // loss, so the totals agree with the variant's name.
            for (var i = 0; i < 3; i++)
            {
                var o = new SingleTaskConfig { singleParts = { new StuSinglePart { facePart = parts[i] } } };
                o.InitData(mine[i], mine[i], false);
                ScoreSystem.SelfGetScore(o, false);
                var r = new SingleTaskConfig { singleParts = { new StuSinglePart { facePart = parts[i] } } };
                r.InitData(win ? 4 : 9, win ? 4 : 9, false);
                ScoreSystem.OpponentGetScore(r);
            }

            CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnEnd);
        }
    }
}
