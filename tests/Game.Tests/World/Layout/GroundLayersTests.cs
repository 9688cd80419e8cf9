using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework.Records;
using Fernhollow.World.Layout;

namespace Fernhollow.Game.Tests.World.Layout;

/// <summary>
/// The flat layers of a map's ground: every spot of the map is covered, and a lower layer is cut away under the
/// opaque layers above it instead of being drawn beneath them.
/// </summary>
[Collection("Game")]
public sealed class GroundLayersTests
{
    public static TheoryData<MapType> Maps => new() { MapType.InLand, MapType.SeaSide, MapType.City };

    public static TheoryData<AreaRect, AreaRect[]> Cuts => new()
    {
        { Rect(0, 0, 10, 10), [] },
        { Rect(0, 0, 10, 10), [Rect(2, 2, 4, 4)] },
        { Rect(0, 0, 10, 10), [Rect(-5, -5, 20, 20)] },
        { Rect(0, 0, 10, 10), [Rect(-1, 3, 12, 5), Rect(4, -1, 6, 12)] },
        { Rect(0, 0, 10, 10), [Rect(8, 8, 14, 14), Rect(2, 2, 4, 4), Rect(3, 3, 5, 5), Rect(20, 20, 30, 30)] },
        { Rect(0, 0, 10, 10), [Rect(0, 0, 10, 5), Rect(0, 5, 10, 10)] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void APieceCutAroundCoversLeavesExactlyWhatTheyDoNotHide(AreaRect area, AreaRect[] covers)
    {
        var pieces = area.Without(covers);

        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].Size.X > 0 && pieces[i].Size.Y > 0);
            Assert.All(covers, c => Assert.False(pieces[i].Overlaps(c)));
            for (int j = i + 1; j < pieces.Count; j++)
            {
                Assert.False(pieces[i].Overlaps(pieces[j]), $"pieces {pieces[i]} and {pieces[j]} overlap");
            }
        }

        // Every spot of the area is in a piece or under a cover.
        for (float x = 0.25f; x < 10f; x += 0.5f)
        {
            for (float y = 0.25f; y < 10f; y += 0.5f)
            {
                var p = new Vector2(x, y);
                Assert.True(pieces.Any(r => r.Contains(p)) || covers.Any(c => c.Contains(p)), $"{p} is lost");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void TheGroundCoversTheMapWithOneLayerAlmostEverywhere(MapType map)
    {
        using var runtime = new Runtime(new ManualClock());
        var layout = MapLayoutLoader.Load(map);
        var root = new SceneObject(layout.Root);
        MapWorldBuilder.Build(root, layout);
        var flats = new List<AreaRect>();
        Collect(root, flats);

        int spots = 0;
        int stacked = 0;
        var g = layout.Ground.Grow(20f);
        for (float x = g.Min.X + 0.13f; x < g.Max.X; x += 0.71f)
        {
            for (float z = g.Min.Y + 0.29f; z < g.Max.Y; z += 0.67f)
            {
                var p = new Vector2(x, z);
                int layers = flats.Count(f => f.Contains(p));
                Assert.True(layers > 0, $"the ground has a hole at {p}");
                spots++;
                stacked += layers > 1 ? 1 : 0;
            }
        }

        // Stacked only where a layer tucks under another's edge, and under water bands, lane marks and meadows.
        Assert.True(stacked < spots * 0.12, $"{stacked} of {spots} spots have more than one layer");
    }

    private static AreaRect Rect(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1));

    /// <summary>The ground rectangles of the flat shapes under <paramref name="o"/>.</summary>
    private static void Collect(SceneObject o, List<AreaRect> flats)
    {
        if (o.GetComponent<MeshRenderer>() is { Shape: PrimitiveShape.Plane })
        {
            var c = new Vector2(o.Transform.Position.X, o.Transform.Position.Z);
            var half = new Vector2(o.Transform.LocalScale.X, o.Transform.LocalScale.Z) / 2f;
            flats.Add(new AreaRect(c - half, c + half));
        }

        foreach (var child in o.Children)
        {
            Collect(child, flats);
        }
    }
}
