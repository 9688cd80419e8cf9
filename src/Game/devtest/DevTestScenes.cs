/*
 * Turns a developer scene's name into a build index and builds that scene's objects in code. Boot
 * looks the name up: a miss runs the normal game, a hit registers the game's scenes and the whole
 * table, then loads the chosen index. Each builder calls Services first, then makes the page, then
 * the component under trial, wiring the two through public fields and callbacks. A row's position
 * in the table plus FirstBuildIndex is its build index, and lookup, registration and the log line
 * all rely on that sum.
 */
using System.Numerics;
using Fernhollow.Ads;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Platform;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Scenes;
using Fernhollow.UI;

namespace Fernhollow.DevTest;

/// <summary>
/// The developer scenes, each trying one piece on its own, by name. They are registered apart from the game's own
/// scenes (from build index <see cref="FirstBuildIndex"/>) and reached only through <c>--devtest NAME</c>: each
/// starts the game's services through the boot, then builds its page and its component.
/// </summary>
public static class DevTestScenes
{
    /// <summary>
    /// Must stay clear of the indices StartupScenes registers, since Boot puts both sets into the
    /// same runtime.
    /// </summary>
    public const int FirstBuildIndex = 100;

    /// <summary>The scenes by name, in build-index order.</summary>
    private static readonly (string Name, Action<Scene> Build)[] Table =
    [
        (nameof(Test), BuildTest),
        (nameof(Test2), BuildTest2),
        (nameof(UITest), BuildUITest),
        (nameof(CalcMathTest), BuildCalcMathTest),
        (nameof(NavTest), BuildNavTest),
        (nameof(PatterTest), BuildPatterTest),
        (nameof(ScrollViewTest), BuildScrollViewTest),
        (nameof(MoveTest), BuildMoveTest),
        (nameof(WalkSpeedTest), BuildWalkSpeedTest),
    ];

    /// <summary>The scene names, as <c>--devtest</c> takes them.</summary>
    public static IEnumerable<string> Names => Table.Select(static row => row.Name);

    /// <summary>The build index of the scene called <paramref name="name"/> (case does not matter), or −1.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < Table.Length; i++)
        {
            // A null name equals no row, so it falls through to −1. "navtest" matches the fifth
            // row, i = 4, and gives 104.
            if (string.Equals(Table[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return FirstBuildIndex + i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Starts the run: the developer scene <paramref name="name"/> when there is one (the game's scenes registered
    /// beside it), else, with one log line listing the names, the game as usual. Null plays the game.
    /// </summary>
    public static void Boot(GameBoot boot, Runtime runtime, string? name)
    {
        ArgumentNullException.ThrowIfNull(boot);
        ArgumentNullException.ThrowIfNull(runtime);
        // A null name and an unknown one both end at −1; only the unknown one is worth a warning
        // below.
        int index = name == null ? -1 : IndexOf(name);
        if (index < 0)
        {
            if (name != null)
            {
                Log.Warn("No developer scene \"" + name + "\" (there are " + string.Join(", ", Names) + "): starting the game");
            }

            boot.Boot(runtime);
            return;
        }

        // The game's scenes are needed here too: UITest loads TransitionScene by its build index.
        StartupScenes.Register(runtime);
        for (int i = 0; i < Table.Length; i++)
        {
            runtime.Scenes.Register(FirstBuildIndex + i, Table[i].Name, Table[i].Build);
        }

        // The run's log file, as the game's start writes it.
        OutputLogFile.Open(Device.PersistentDataPath);
        // Takes the name from the table rather than from the argument, so the log shows the
        // scene's own spelling whatever case was typed.
        Log.Info("Developer scene " + Table[index - FirstBuildIndex].Name + ". Data folder: " + Device.PersistentDataPath);
        runtime.Scenes.LoadScene(index);
    }

    /// <summary>The boot's services, started once, for a scene's component to use.</summary>
    private static GameBoot Services()
    {
        // For a developer scene Boot does not go through boot.Boot, so the services are started
        // here, while the scene is being built. GameBoot.Current has to be set by then, or the
        // build stops with this exception.
        var boot = GameBoot.Current ?? throw new InvalidOperationException("A developer scene needs the game's boot.");
        boot.StartServices();
        return boot;
    }

    /// <summary>
    /// The three toggles fill the first row and the three buttons the second, because the page
    /// places both kinds of control with one counter.
    /// </summary>
    private static void BuildTest(Scene scene)
    {
        Services();
        var page = DevTestPage.Build("Test: Pangle workers", opaque: true, adLines: true);
        var test = new SceneObject(nameof(Test)).AddComponent<Test>();
        var group = page.SceneObject.AddComponent<ToggleGroup>();
        test.bannerToggle = page.AddToggle("BannerToggle", "Banner", group, test.SeleteBanner);
        test.insertToggle = page.AddToggle("InsertToggle", "Insert", group, test.SeleteInsert);
        test.rewardToggle = page.AddToggle("RewardToggle", "Reward", group, test.SeleteReward);
        // Set only after all three toggles exist. It matches Test.AdType, which starts at 0, the
        // banner.
        test.bannerToggle.IsOn = true;
        var buttons = new[]
        {
            page.AddButton("BtnLoad", "Load", test.Load),
            page.AddButton("BtnShow", "Show", test.Show),
            page.AddButton("BtnDestroy", "Destroy", test.Destroy),
        };
        // The workers are made one second after Test starts. Until then the buttons would only log
        // that there are none, so they stay locked until workersReady runs.
        SetUsable(buttons, false);
        page.TxtStatus.Value = "Making the workers…";
        test.workersReady = () =>
        {
            SetUsable(buttons, true);
            page.TxtStatus.Value = "Pangle workers ready";
        };
        // The parameter is there to fit the table's delegate type; the builder has no other use
        // for it.
        _ = scene;
    }

    private static void BuildTest2(Scene scene)
    {
        Services();
        var page = DevTestPage.Build("Test2: the ad facade", opaque: true, adLines: true);
        var test = new SceneObject(nameof(Test2)).AddComponent<Test2>();
        // Test2 writes its countdown into the page's status line through this field, and locks and
        // unlocks the four buttons stored below. It skips null fields, so a button left unassigned
        // would stay usable during the wait.
        test.tipsTxt = page.TxtStatus;
        test.bannerShowBtn = page.AddButton("BannerShowBtn", "Banner", test.OnBannerShow);
        test.bannerHideBtn = page.AddButton("BannerHideBtn", "Hide", test.OnBannerHide);
        test.insertShowBtn = page.AddButton("InsertShowBtn", "Insert", test.OnInsertShow);
        test.rewardShowBtn = page.AddButton("RewardShowBtn", "Reward", test.OnRewardShow);
        page.AddButton("TestBtn", "Test", test.OnTestBtn);
        // Five buttons leave the second row one short; the counter goes from 5 to 6 and the
        // platform toggles start on a third row.
        page.EndRow();
        var group = page.SceneObject.AddComponent<ToggleGroup>();
        foreach (var platform in Enum.GetValues<AdsPlatform>())
        {
            int type = (int)platform;
            var toggle = page.AddToggle("Type" + platform, platform == AdsPlatform.None ? "Any" : platform.ToString(), group, on =>
            {
                // The toggle being switched off reports too; ignoring it keeps it from overwriting
                // the type just chosen.
                if (on)
                {
                    test.OnAdsType(type);
                }
            });
            // Marks "Any" without calling the handler. Test2 sets the same type itself in OnStart,
            // so the mark and the field agree from the beginning.
            toggle.SetIsOnWithoutNotify(platform == AdsPlatform.None);
        }

        _ = scene;
    }

    private static void BuildUITest(Scene scene)
    {
        var boot = Services();
        var page = DevTestPage.Build("UITest", opaque: true);
        var father = Ui.CreateRect("Father", page.SceneObject, new Vector2(1000f, 260f), new Vector2(0f, -640f)).SceneObject;
        var test = new SceneObject(nameof(UITest)).AddComponent<UITest>();
        test.father = father;
        test.img = Ui.CreateImage("Img", father, new Vector2(200f, 200f), new Vector2(-300f, 0f), Rgba.White);
        test.txt = UiWidgets.Label("Txt", father, "Fernhollow", 56f, new Vector2(400f, 100f), new Vector2(200f, 40f), UiLook.Cream);
        test.loadTxt = UiWidgets.Label("TxtLoad", father, string.Empty, 38f, new Vector2(400f, 70f), new Vector2(200f, -60f), UiLook.Cream);
        test.sqlMgr = boot.Store;
        test.dest = new SceneObject(nameof(Dest)).AddComponent<Dest>();
        // Marks the Dest object to survive scene loads; it goes on holding its reference to this
        // UITest after the scene is replaced.
        test.dest.Init(test);
        page.AddButton("BtnSetNum", "SetNum", test.SetNum);
        page.AddButton("BtnHouses", "Houses", test.TestNewRspHouse);
        page.AddButton("BtnHelpers", "Helpers", () => LogHelpers(test));
        page.AddButton("BtnCor", "Routine", test.StartCor);
        page.AddButton("BtnStop", "Stop", test.StopCor);
        page.AddButton("BtnAni", "Punch", test.Ani);
        // The lambda reads test.btn when pressed, not now: the field is filled only once AddButton
        // has returned.
        test.btn = page.AddButton("Btn", "Zoom", () => test.BtnZoomAni(test.btn, test.btnScale));
        // The scene number is written out here, while UITest takes it from
        // TransitionScene.BuildIndex; change the two together.
        page.TxtStatus.Value = "A press loads scene 4 in the background";
        _ = scene;
    }

    /// <summary>The helpers of <see cref="UITest"/> on sample values, each result logged.</summary>
    private static void LogHelpers(UITest test)
    {
        // Logs a,b,c: repeats go and the first occurrences keep their order.
        Log.Info("DuplicateItemDelete a,b,a,c,b: " + string.Join(",", UITest.DuplicateItemDelete(["a", "b", "a", "c", "b"])));
        // The result is dropped because the method logs it itself: the text after "=" is "12345;",
        // and without its last character "12345".
        _ = UITest.GetWidFromKeyValuePair("wid=12345;");
        // With the initial time of 200000 this logs 200: one division by 1000 brings it under the
        // limit. The 2 has no effect on the result.
        Log.Info("FormatCurrency " + test.time + ": " + UITest.FormatCurrency(test.time, 2));
        // Floor of 314.159 is 314, divided by 100 again: 3.14.
        Log.Info("Round 3.14159 to 2: " + UITest.Round(3.14159f, 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void BuildCalcMathTest(Scene scene)
    {
        var boot = Services();
        // The page is built before the component because it collects log lines only from its
        // creation on. What the services log while starting is therefore not shown on it.
        DevTestPage.Build("CalcMathTest", opaque: true);
        new SceneObject(nameof(CalcMathTest)).AddComponent<CalcMathTest>().data = boot.Data;
        _ = scene;
    }

    private static void BuildPatterTest(Scene scene)
    {
        Services();
        DevTestPage.Build("PatterTest", opaque: true);
        new SceneObject(nameof(PatterTest)).AddComponent<PatterTest>();
        _ = scene;
    }

    private static void BuildScrollViewTest(Scene scene)
    {
        Services();
        var page = DevTestPage.Build("ScrollViewTest", opaque: true);
        var test = new SceneObject(nameof(ScrollViewTest)).AddComponent<ScrollViewTest>();
        // Each press starts a further routine without stopping the last, so quick presses mix
        // their lines.
        page.AddButton("BtnLines", "Lines", test.StartLines);
        _ = scene;
    }

    private static void BuildNavTest(Scene scene)
    {
        Services();
        var page = DevTestPage.Build("NavTest", opaque: false);
        Stage(new Vector3(0f, 0f, 0f), 14f);
        // The surface has to be in place before NavTest starts and asks the agent for a path. The
        // obstacle repeats the footprint of the Wall box below, 8 by 2 around the origin; move or
        // resize both together, or the walker avoids something other than what is seen.
        WorldSystem.Of(Runtime.Current!).NavSurface = new NavSurfaceBuilder(new Vector2(-10f, -10f), new Vector2(10f, 10f))
            .AddObstacle(new Vector3(0f, 0f, 0f), new Vector2(8f, 2f))
            .Build();
        ModelBuilder.Primitive(PrimitiveShape.Box, "Wall", null, new Vector3(0f, 0.75f, 0f), new Vector3(8f, 1.5f, 2f), Rgba.FromBytes(200, 120, 80));
        var target = ModelBuilder.Primitive(PrimitiveShape.Cylinder, "Target", null, new Vector3(0f, 0.05f, 7f), new Vector3(1.2f, 0.1f, 1.2f), UiLook.Red);
        // Start and target lie at z −7 and 7 on x = 0, so the straight line runs into the wall,
        // which spans x −4 to 4. The surface reaches to 10 on each side, which leaves room to pass
        // either end.
        var walker = ModelBuilder.Primitive(PrimitiveShape.Capsule, "Walker", null, new Vector3(0f, 0f, -7f), new Vector3(0.8f, 1.6f, 0.8f), Rgba.FromBytes(60, 110, 200));
        var agent = walker.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        // The agent is added first because NavTest looks for it on its own object; the target is
        // set in the initializer, so it is known before the component is attached.
        walker.AddComponent(new NavTest { target = target });
        page.TxtStatus.Value = "The walker goes round the wall to the red mark";
        _ = scene;
    }

    private static void BuildMoveTest(Scene scene)
    {
        Services();
        var page = DevTestPage.Build("MoveTest", opaque: false);
        Stage(new Vector3(0f, 0f, 0f), 10f);
        // MoveTest jumps 100 units at start, so the box appears at x = −2 and passes the middle
        // two seconds later.
        ModelBuilder.Primitive(PrimitiveShape.Box, "Mover", null, new Vector3(-102f, 0.5f, 0f), Vector3.One, UiLook.Orange).AddComponent<MoveTest>();
        page.TxtStatus.Value = "The box glides one unit a second along x";
        _ = scene;
    }

    private static void BuildWalkSpeedTest(Scene scene)
    {
        Services();
        var page = DevTestPage.Build("WalkSpeedTest", opaque: false);
        Stage(new Vector3(0f, 0f, 0f), 8f);
        var turner = ModelBuilder.Primitive(PrimitiveShape.Box, "Turner", null, new Vector3(0f, 1.5f, 0f), new Vector3(3f, 1f, 0.6f), UiLook.Green);
        // Marks one end of the bar; without it the bar would look the same after half a turn as
        // before.
        ModelBuilder.Primitive(PrimitiveShape.Sphere, "Nose", turner, new Vector3(0.5f, 0f, 0f), new Vector3(0.3f, 0.6f, 1.2f), UiLook.Red);
        turner.AddComponent<WalkSpeedTest>();
        page.TxtStatus.Value = "The bar turns half round about z in 3 s";
        _ = scene;
    }

    /// <summary>A grass ground around <paramref name="centre"/> and a camera looking down at it from the south.</summary>
    private static void Stage(Vector3 centre, float size)
    {
        ModelBuilder.Primitive(PrimitiveShape.Plane, "Ground", null, centre, new Vector3(size * 2f, 1f, size * 2f), Rgba.FromBytes(128, 176, 96));
        var rig = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.Background = Rgba.FromBytes(150, 206, 232);
        // The angles must be set before Forward is read below. Stepping back 40 units along the
        // view direction keeps the centre in the middle of the picture; as the projection is
        // orthographic, that distance does not change the scale, only the size does.
        rig.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        rig.Transform.Position = centre - (rig.Transform.Forward * 40f);
    }

    private static void SetUsable(Fernhollow.UI.Button[] buttons, bool usable)
    {
        foreach (var button in buttons)
        {
            // A button without a ButtonLook is passed over and keeps its state.
            button.GetComponent<ButtonLook>()?.SetUsable(usable);
        }
    }
}
