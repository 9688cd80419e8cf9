/*
 * Checks how a house's level and state turn into visible parts. The level picks one of five
 * stages, the state picks the solid body, the outline or the scaffold, and the stages add up as
 * children 1 to 4 of the house. The scene tests build a house with HouseLook.Build, keep the memo
 * it returns, drive the house through HouseLook.Apply and read the result from the memo and the
 * child order. A Runtime is created before the scene objects and lives until the test ends.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.World;
using Fernhollow.World.Layout;
using Fernhollow.World.Look;

namespace Fernhollow.Game.Tests.World.Layout;

[Collection("Game")]
public sealed class HouseLookTests
{
    /// <summary>
    /// Rows sit on both sides of each threshold: 24 and 25, 49 and 50, 99 and 100, 199 and 200. The
    /// two ends of int show that extreme levels clamp to the first and last stage.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(24, 0)]
    [InlineData(25, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 3)]
    [InlineData(199, 3)]
    [InlineData(200, 4)]
    // A level beyond any table shows the grand house.
    [InlineData(100000, 4)]
    [InlineData(int.MaxValue, 4)]
    public void LevelsMapToTheFiveLookStages(int level, int stage) => Assert.Equal(stage, HouseLook.StageOf(level));

    public static TheoryData<MapTheme> Themes => new() { MapTheme.InLand, MapTheme.SeaSide, MapTheme.City };

    [Theory]
    [MemberData(nameof(Themes))]
    public void EachStateShowsItsPartsAndEachStageAddsItsChild(MapTheme theme)
    {
        using var runtime = new Runtime(new ManualClock());
        var house = new SceneObject("A1");
        var memo = HouseLook.Build(house, theme, "A", new Vector2(6f, 6f), secondFloor: true, variant: 1);

        // state, level -> solid, outline, scaffold, stages shown
        var cases = new (HouseLookState State, int Level, bool Solid, bool Outline, bool Scaffold, int Stages)[]
        {
            (HouseLookState.Locked, 300, false, false, false, 0),
            (HouseLookState.UnderConstruction, 300, false, true, true, 0),
            (HouseLookState.Built, 1, true, false, false, 0),
            (HouseLookState.Built, 25, true, false, false, 1),
            (HouseLookState.Built, 60, true, false, false, 2),
            (HouseLookState.Built, 150, true, false, false, 3),
            (HouseLookState.Built, 999, true, false, false, 4),
            (HouseLookState.Built, 3, true, false, false, 0),
        };
        // One house goes through the cases in order, so each also proves that the previous look
        // was cleared: the last row drops from level 999 to 3 and all four stages must go dark.
        foreach (var c in cases)
        {
            HouseLook.Apply(house, c.Level, c.State);
            Assert.Equal(c.Solid, memo.Solid!.ActiveSelf);
            Assert.Equal(c.Outline, memo.Outline!.ActiveSelf);
            Assert.Equal(c.Scaffold, memo.Scaffold!.ActiveSelf);
            for (int i = 0; i < HouseLook.StageCount; i++)
            {
                // Stage i is child i + 1 because child 0 is the body. At level 60 Stages is 2, so
                // children 1 and 2 are active and 3 and 4 are not.
                Assert.Equal(i < c.Stages, house.GetChild(i + 1).ActiveSelf);
            }
        }

        // The outline is see-through; the grand stage carries the golden ridge.
        var ghost = new List<Engine.World.MeshRenderer>();
        // The last case left the outline inactive, so the search must include inactive objects.
        memo.Outline!.GetComponentsInChildren(ghost, includeInactive: true);
        Assert.NotEmpty(ghost);
        Assert.All(ghost, r => Assert.True(r.Material.Color.A < 255));
        Assert.NotNull(Find(house.GetChild(4), "GoldenRidge"));
        Assert.True(memo.GrandTop > memo.CottageTop);
    }

    [Fact]
    public void TheLookChangesOnlyWhenTheStageOrTheStateChanges()
    {
        using var runtime = new Runtime(new ManualClock());
        var house = new SceneObject("B3");
        var memo = HouseLook.Build(house, MapTheme.InLand, "B", new Vector2(6f, 6f), true, 3);

        Assert.True(HouseLook.Apply(house, 26, HouseLookState.Built));
        int changes = memo.Changes;
        // These levels all stay within stage 1, which runs from 25 to 49, so Apply reports no
        // change and the counter stands still.
        foreach (int level in new[] { 27, 30, 49, 26 })
        {
            Assert.False(HouseLook.Apply(house, level, HouseLookState.Built));
        }

        Assert.Equal(changes, memo.Changes);
        Assert.True(HouseLook.Apply(house, 50, HouseLookState.Built));
        Assert.True(HouseLook.Apply(house, 50, HouseLookState.UnderConstruction));
        Assert.Equal(changes + 2, memo.Changes);
        // An object that was never given a look is answered with false, not an exception.
        Assert.False(HouseLook.Apply(new SceneObject("bare"), 50, HouseLookState.Built));
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and returns the first match or
    /// null.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var c in o.Children)
        {
            if (Find(c, name) is { } f)
            {
                return f;
            }
        }

        return null;
    }
}
