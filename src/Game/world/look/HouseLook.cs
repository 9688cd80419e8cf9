using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.World.Layout;

namespace Fernhollow.World.Look;

/// <summary>
/// The houses' models, built from primitives. A house object gets its main body as child 0 (foundation, the solid
/// cottage, the see-through outline and the scaffold shown while it is built, the standing passers-by) and its
/// four appearance stages as children 1 to 4: a second floor, a wing or balcony, awnings and chimneys, and the
/// grand version with its golden ridge. Each map has its own kind of house and each plot its own colours.
/// </summary>
public static class HouseLook
{
    /// <summary>Appearance stages above the cottage.</summary>
    public const int StageCount = 4;

    /// <summary>
    /// The look stage of a level: 0 (below 25) the cottage, 1 (25-49) a second floor, 2 (50-99) a wing or balcony,
    /// 3 (100-199) awnings and chimneys, 4 (200 and up) the grand version. Levels past any table show the last stage.
    /// </summary>
    public static int StageOf(int level) => HouseStage.For(level);

    /// <summary>The name of stage child <paramref name="index"/> (0 to 3).</summary>
    public static string StageName(int index) => index switch
    {
        0 => "Stage0",
        1 => "Stage1",
        2 => "Stage2",
        _ => "Stage3",
    };

    /// <summary>
    /// Builds the body (child 0) and the four stages (children 1 to 4) of a house of plot <paramref name="plot"/>
    /// whose site measures <paramref name="footprint"/> (x wide, z deep; the door is on local -z).
    /// <paramref name="variant"/> (the place) varies proportions so neighbours differ.
    /// </summary>
    public static HouseLookMemo Build(SceneObject house, MapTheme theme, string plot, Vector2 footprint, bool secondFloor, int variant)
    {
        var colors = Palette.Family(theme, plot);
        var memo = house.GetComponent<HouseLookMemo>() ?? house.AddComponent<HouseLookMemo>();
        var body = new SceneObject("Body", house);
        var stages = new SceneObject[StageCount];
        for (int i = 0; i < StageCount; i++)
        {
            stages[i] = new SceneObject(StageName(i), house);
        }

        int v = Math.Abs(variant) % 3;
        switch (theme)
        {
            case MapTheme.City:
                CityHouse.Build(body, stages, memo, Frame(footprint, 0.82f - (0.04f * v), 2.2f, colors, secondFloor), v);
                break;
            case MapTheme.SeaSide:
                SeaSideHouse.Build(body, stages, memo, Frame(footprint, 0.74f + (0.03f * v), 2.5f, colors, secondFloor), v);
                break;
            default:
                InLandHouse.Build(body, stages, memo, Frame(footprint, 0.72f + (0.04f * v), 2.5f, colors, secondFloor), v);
                break;
        }

        // The block stands flush with the front of its site, leaving room behind it.
        var forward = new Vector3(0f, 0f, -footprint.Y * 0.1f);
        body.Transform.LocalPosition = forward;
        foreach (var stage in stages)
        {
            stage.Transform.LocalPosition = forward;
        }

        memo.Passers = body;
        memo.Stage = -1;
        return memo;
    }

    /// <summary>
    /// Shows the house for its level and state: the scaffold and outline while it is built, the solid house and
    /// the stages its level has reached once complete, nothing but the lot before. Stages are only switched on or
    /// off, never moved. Returns false (and changes nothing) when stage and state are those already shown.
    /// The world's look seam takes it as <c>plan.applyHouse = (h, l, s) =&gt; HouseLook.Apply(h, l, s)</c>.
    /// </summary>
    public static bool Apply(SceneObject house, int level, HouseLookState state)
    {
        var memo = house.GetComponent<HouseLookMemo>();
        if (memo == null)
        {
            return false;
        }

        int stage = state == HouseLookState.Built ? StageOf(level) : 0;
        if (memo.Stage == stage && memo.State == state)
        {
            return false;
        }

        memo.Stage = stage;
        memo.State = state;
        memo.Changes++;
        bool built = state == HouseLookState.Built;
        bool building = state == HouseLookState.UnderConstruction;
        memo.Solid?.SetActive(built);
        memo.Outline?.SetActive(building);
        memo.Scaffold?.SetActive(building);
        if (memo.Passers is { } body)
        {
            for (int i = 0; i < body.ChildCount; i++)
            {
                var c = body.GetChild(i);
                if (c.Name is "Passer1" or "Passer2")
                {
                    c.SetActive(built || building);
                }
            }
        }

        for (int i = 0; i < StageCount && i + 1 < house.ChildCount; i++)
        {
            var child = house.GetChild(i + 1);
            if (child.Name == StageName(i))
            {
                child.SetActive(built && i < stage);
            }
        }

        return true;
    }

    private static HouseFrame Frame(Vector2 footprint, float widthShare, float storey, HouseColors colors, bool secondFloor)
    {
        float width = MathF.Max(2.5f, footprint.X * widthShare);
        float depth = MathF.Max(2.5f, footprint.Y * 0.8f);

        // The block stands to the right of the site, leaving the left (the side the camera sees) for the wing.
        float centerX = (footprint.X / 2f) - (width / 2f) - (footprint.X * 0.04f);
        return new HouseFrame(width, depth, centerX, storey, 0.25f, colors, secondFloor);
    }
}
