/*
 * Starts developer scenes through DevTestRig and checks what they log, move, load and show. A
 * table covers the scenes that need no input; the other tests tap buttons or post pointer events
 * and then run the clock by a known number of seconds. Most timing checks therefore rest on
 * simulated time, while the backend icon is awaited frame by frame. Advert results are scripted on
 * the advert service before the tap that uses them.
 */
using System.Numerics;
using Fernhollow.Ads;
using Fernhollow.DevTest;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Scenes;
using Fernhollow.UI;

namespace Fernhollow.Game.Tests.DevTest;

/// <summary>Each developer scene started as <c>--devtest NAME</c> does, run headless on the manual clock to its end.</summary>
[Collection("Game")]
public sealed class DevTestSceneTests
{
    /// <summary>Scene, seconds it needs, and the log lines it writes by then (in this order).</summary>
    public static TheoryData<string, double, string[]> Scenes => new()
    {
        { "Test", 2, ["Developer scene Test", "Pangle workers made: banner "] },
        { "CalcMathTest", 1, ["InLand_C1 default yield: ", "InLand_C1 x76 / 1.5: ", "InLand_C2 x81 / 4.5: ", "InLand_C3 x56 / 24: "] },
        { "PatterTest", 1, ["1466ab reads as 1466000000000000000000"] },
        { "ScrollViewTest", 1, ["6496858515963904"] },
        { "NavTest", 1, ["NavTest: walking to Target"] },
        { "WalkSpeedTest", 1, ["Developer scene WalkSpeedTest"] },
        { "MoveTest", 1, ["Developer scene MoveTest"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_developer_scene_runs_to_its_end_with_its_log_lines(string name, double seconds, string[] lines)
    {
        using var rig = new DevTestRig(name);
        rig.Run(seconds);
        // Build indexes follow the order of Names: the first name has FirstBuildIndex, the next
        // one more. Reordering the list without the scenes breaks this.
        Assert.Equal(DevTestScenes.FirstBuildIndex + DevTestScenes.Names.ToList().IndexOf(name), rig.Runtime.Scenes.ActiveScene.BuildIndex);
        int at = 0;
        var texts = rig.Game.Logs.Lines.Select(l => l.Text).ToList();
        foreach (var line in lines)
        {
            // The search resumes just past the last match, so one log line cannot satisfy two
            // entries and the entries must appear in the listed order.
            int found = texts.FindIndex(at, t => t.Contains(line, StringComparison.Ordinal));
            Assert.True(found >= 0, "missing or out of order: " + line);
            at = found + 1;
        }

        Assert.Empty(rig.Game.Logs.Errors);
    }

    [Fact]
    public void An_unknown_name_is_logged_with_the_names_and_the_game_starts()
    {
        using var rig = new DevTestRig("Nope");
        // Exactly one line may mention the unknown name. It is kept so that its level and its list
        // of scene names can be checked.
        var line = Assert.Single(rig.Game.Logs.Lines, l => l.Text.Contains("\"Nope\"", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        foreach (var name in DevTestScenes.Names)
        {
            Assert.Contains(name, line.Text, StringComparison.Ordinal);
        }

        Assert.Equal(StartScene.BuildIndex, rig.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(rig.Runtime.Scenes.Find(StartScene.CanvasName));
    }

    [Fact]
    public void Every_scene_is_listed_by_the_help()
    {
        // A scene added to Names without a mention in the usage text fails here.
        foreach (var name in DevTestScenes.Names)
        {
            Assert.Contains(name, GameOptions.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_yields_of_the_three_houses_are_summed_and_divided_as_big_integers()
    {
        using var rig = new DevTestRig("CalcMathTest");
        var data = rig.Game.Boot.Data!;
        foreach (var (house, copies, times, dividedBy, divisor) in CalcMathTest.Houses)
        {
            BigInteger yield = data.GetBuildingDefaultYield(house);
            Assert.True(yield > 0, house);
            Assert.True(rig.Game.Logs.Has(house + " x" + copies + ": " + (yield * copies)), house);
            // The division is done in whole numbers, multiplying first and dividing last, so a
            // fraction is dropped once, at the end. Dividing 760 by 1.5, for example, can be
            // written as 760 * 2 / 3, which gives 506. The divisor is used just for the log text.
            Assert.True(rig.Game.Logs.Has(house + " x" + copies + " / " + divisor + ": " + (yield * copies * times / dividedBy)), house);
        }
    }

    [Fact]
    public void The_motion_scenes_move_turn_and_walk_their_objects()
    {
        using (var move = new DevTestRig("MoveTest"))
        {
            var mover = move.Get<MoveTest>().Transform;
            // The rig has already stepped the scene once, so the start is read here and allowed a
            // small tolerance. The two seconds that follow must add about 2 units.
            float start = mover.Position.X;
            Assert.InRange(start, -2.1f, -1.9f);
            move.Run(2);
            Assert.InRange(mover.Position.X - start, 1.9f, 2.1f);
        }

        using (var turn = new DevTestRig("WalkSpeedTest"))
        {
            var turner = turn.Get<WalkSpeedTest>().Transform;
            turn.Run(3.2);

            // −1980 degrees is half a turn about z; the shortest way there ends upside down.
            var r = turner.LocalRotation;
            // A half turn about z has the quaternion parts z = sin 90° = 1 and w = cos 90° = 0.
            // The absolute values are taken because a quaternion and its negative are the same
            // rotation.
            Assert.InRange(MathF.Abs(r.Z), 0.999f, 1.001f);
            Assert.InRange(MathF.Abs(r.W), 0f, 0.01f);
        }

        using var nav = new DevTestRig("NavTest");
        var walker = nav.Get<NavTest>();
        nav.Run(15);
        var target = walker.target!.Transform.Position;
        var at = walker.Transform.Position;
        // Distance is measured on the ground plane, x and z, so a difference in height between
        // walker and target does not count.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(target.X, target.Z)) < 1f, "the walker stopped at " + at);
    }

    [Fact]
    public void Test_drives_the_Pangle_workers_by_the_kind_its_toggles_pick()
    {
        using var rig = new DevTestRig("Test", ads: true);
        var sdk = AdService.Of(rig.Runtime);
        var test = rig.Get<Test>();
        Assert.Null(test.pangleBannerWorker);
        // The show button is unusable at first and the banner worker is missing; after 1.1 seconds
        // the button can be used.
        Assert.False(rig.Driver.Get("BtnShow").GetComponent<ButtonLook>()!.Usable);
        rig.Run(1.1);
        Assert.True(rig.Driver.Get("BtnShow").GetComponent<ButtonLook>()!.Usable);

        sdk.ScriptLoads(PangleSdk.Name, AdKind.Rewarded, AdLoadOutcome.Fill);
        rig.Driver.Tap("RewardToggle");
        Assert.Equal(2, test.AdType);
        rig.Driver.Tap("BtnLoad");
        rig.Run(2);
        // The outcome is set before the tap, because showing starts at once. Watch lets the advert
        // run to its end, which the 8 seconds below cover.
        sdk.ScriptShows(PangleSdk.Name, AdKind.Rewarded, AdShowOutcome.Watch);
        rig.Driver.Tap("BtnShow");
        Assert.True(sdk.IsShowing);
        Assert.Equal(PangleSdk.Name, sdk.Showing!.Network);
        rig.Run(8);
        Assert.False(sdk.IsShowing);
        // With the rewarded kind picked, this button hides nothing and just logs that a banner is
        // needed.
        rig.Driver.Tap("BtnDestroy");
        Assert.True(rig.Game.Logs.Has("Only a banner can be hidden"));

        sdk.ScriptLoads(PangleSdk.Name, AdKind.Banner, AdLoadOutcome.Fill);
        rig.Driver.Tap("BannerToggle");
        Assert.Equal(0, test.AdType);
        rig.Driver.Tap("BtnLoad");
        rig.Run(2);
        rig.Driver.Tap("BtnShow");
        Assert.True(sdk.Banner!.SceneObject.ActiveSelf);
        Assert.Equal(PangleSdk.Name + " banner", sdk.Banner.TxtNetwork.Value);
        // The controller is remembered before the hide, so that the check below can tell a new
        // banner from the same one shown again.
        var shownController = test.pangleBannerWorker!._bannerController;
        rig.Driver.Tap("BtnDestroy");
        Assert.False(sdk.Banner.SceneObject.ActiveSelf);

        // The hide loads a new banner, as Pangle's does.
        Assert.NotSame(shownController, test.pangleBannerWorker._bannerController);
        Assert.Equal(WorkState.Loading, test.pangleBannerWorker.workState);
    }

    [Fact]
    public void Test2_waits_twelve_seconds_then_shows_through_the_facade_or_one_network()
    {
        using var rig = new DevTestRig("Test2", ads: true);
        var test = rig.Get<Test2>();
        var sdk = AdService.Of(rig.Runtime);
        Assert.Equal((int)AdsPlatform.None, test.adsPlatformType);
        var shown = new List<string>();
        for (int second = 1; second <= 12; second++)
        {
            // Checked before each second passes, so the button is still locked at 11 seconds. The
            // tip is read afterwards, giving 11 down to 1 and then an empty text at the twelfth.
            Assert.False(test.rewardShowBtn!.IsInteractable());
            rig.Run(1);
            shown.Add(test.tipsTxt!.Value);
        }

        Assert.Equal(Enumerable.Range(1, 11).Reverse().Select(n => "等待加载，剩余" + n + "秒").Append(string.Empty), shown);
        Assert.True(test.bannerShowBtn!.IsInteractable());

        // One network's banner, then the facade's rewarded ad, which pauses the game until it ends.
        rig.Driver.Tap("TypePangle");
        Assert.Equal((int)AdsPlatform.Pangle, test.adsPlatformType);
        rig.Driver.Tap("BannerShowBtn");
        // While the banner is up its show button is locked, and hiding the banner unlocks it
        // again.
        Assert.False(test.bannerShowBtn.IsInteractable());
        Assert.Equal(AdsPlatform.Pangle, VornAdsManager.Instance!.bannerWorkerManager!.currentAdsPlatform);
        rig.Driver.Tap("BannerHideBtn");
        Assert.True(test.bannerShowBtn.IsInteractable());

        // The facade is not told which network to use, so all five are scripted alike and the
        // result does not depend on its choice.
        foreach (var network in new[] { GoogleMobileAds.Name, AudienceNetworkAds.Name, IronSourceAgent.Name, UnityAdvertisements.Name, PangleSdk.Name })
        {
            sdk.ScriptShows(network, AdKind.Rewarded, AdShowOutcome.Watch);
        }

        rig.Driver.Tap("TypeNone");
        rig.Driver.Tap("RewardShowBtn");
        Assert.True(VornAdsManager.IsShowAds);
        rig.Run(10);
        Assert.False(VornAdsManager.IsShowAds);
        Assert.False(sdk.IsShowing);
    }

    [Fact]
    public void UITest_shows_the_backend_icon_and_starts_the_background_load_once()
    {
        using var rig = new DevTestRig("UITest", backend: true);
        var test = rig.Get<UITest>();
        // The icon comes from the backend, so the number of frames it takes is not fixed; the game
        // is stepped until the sprite is there.
        FramePump.Until(() => test.img!.Sprite != null, () => rig.Game.Step(), 10000);
        Assert.Equal(test, rig.Runtime.Scenes.Find(nameof(Dest))!.GetComponent<Dest>()!.uit);

        var where = new Vector2(270f, 900f);
        rig.Runtime.Input.PostPointerDown(where);
        rig.Game.Step();
        // The load started by the press is kept, and the pointer stays down for 20 more frames. A
        // press handled in every frame would replace it or log a second loading line.
        var load = test.SceneLoad;
        Assert.NotNull(load);
        rig.Game.Step(20);
        Assert.Same(load, test.SceneLoad);
        rig.Runtime.Input.PostPointerUp(where);
        rig.Game.Step();
        Assert.Single(rig.Game.Logs.Lines, l => l.Text.StartsWith("Loading scene 4", StringComparison.Ordinal));
        Assert.Equal(nameof(UITest), rig.Runtime.Scenes.ActiveScene.Name);
        // The load stands at about 0.9 while UITest is still the active scene: the next scene is
        // being prepared but has not been switched to.
        Assert.InRange(load!.Progress, 0.89f, 0.91f);
    }

    [Fact]
    public void UITest_buttons_write_the_unit_names_sort_the_houses_and_stop_the_routine()
    {
        using var rig = new DevTestRig("UITest");
        rig.Driver.Tap("BtnSetNum");
        Assert.True(rig.Game.Logs.Has("init successful"));
        Assert.Equal(UITest.UnitNames(), File.ReadAllText(Path.Combine(rig.Game.Folder, UITest.NamesFile)));

        rig.Driver.Tap("BtnHouses");
        var houses = rig.Game.Logs.Lines.Select(l => l.Text).Where(t => t.Contains("::", StringComparison.Ordinal) || t.StartsWith("after:", StringComparison.Ordinal)).ToList();
        // The leading number is the place in the list and the trailing one belongs to the house.
        // After the marker line the places count from 0 again and the trailing numbers rise: 0, 1,
        // 2, 4.
        Assert.Equal(["0:da::4", "1:ba::1", "2:aa::0", "3:ca::2", "after:***************************", "0:aa::0", "1:ba::1", "2:ca::2", "3:da::4"], houses);

        rig.Driver.Tap("BtnCor");
        rig.Driver.Tap("BtnStop");
        // An undisturbed routine ends within 2.1 seconds, as the second run shows, so 3 seconds
        // without its closing line mean that it was stopped. This check has to precede the second
        // run, which writes that line.
        rig.Run(3);
        Assert.True(rig.Game.Logs.Has("cor is not empty"));
        Assert.False(rig.Game.Logs.Has("ShowSomething has finished"));
        rig.Driver.Tap("BtnCor");
        rig.Run(2.1);
        Assert.True(rig.Game.Logs.Has("ShowSomething has finished"));
    }

    [Fact]
    public void ScrollViewTest_logs_its_line_ten_times_half_a_second_apart()
    {
        using var rig = new DevTestRig("ScrollViewTest");
        int Count() => rig.Game.Logs.Lines.Count(l => l.Text == "ScrollViewTest routine line");
        rig.Driver.Tap("BtnLines");
        Assert.Equal(1, Count());
        // The first line is written by the tap itself, the others at 0.5, 1, 1.5 and 2 seconds:
        // five in all. The extra 0.05 keeps the check off the exact moment of the fifth.
        rig.Run(2.05);
        Assert.Equal(5, Count());
        // Ten lines are complete after 4.5 seconds. Running on to about 7 shows that the routine
        // stops there.
        rig.Run(5);
        Assert.Equal(ScrollViewTest.Repeats, Count());
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_names_file_is_logged()
    {
        using var rig = new DevTestRig("UITest");
        // A folder with the file's name makes the write fail. The scene must log that, leave out
        // its success line and stay active.
        Directory.CreateDirectory(Path.Combine(rig.Game.Folder, UITest.NamesFile));
        rig.Driver.Tap("BtnSetNum");
        Assert.True(rig.Game.Logs.Has("The unit names could not be written to "));
        Assert.False(rig.Game.Logs.Has("init successful"));
        Assert.Equal(nameof(UITest), rig.Runtime.Scenes.ActiveScene.Name);
    }
}
