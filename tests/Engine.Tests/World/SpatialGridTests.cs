/*
 * Checks SpatialGrid against a brute-force loop over the same random boxes. Each case fills a list
 * with boxes (and sometimes walls), adds them to the grid under their list index, calls FindPairs,
 * then reads the candidates back through GetPair. Candidates may include boxes that do not
 * overlap, so Overlap filters them before the two lists are compared.
 */
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

public sealed class SpatialGridTests
{
    [Theory]
    [InlineData(1, 50, 0.5f, 0)] // small boxes, as agents
    [InlineData(2, 400, 0.5f, 0)]
    [InlineData(3, 200, 6f, 0)] // boxes larger than a cell, as houses
    [InlineData(4, 100, 1f, 3)] // with long walls that cover very many cells
    [InlineData(5, 60, 0f, 0)] // points, some on cell borders
    public void FindsExactlyTheOverlappingPairsABruteForceLoopFinds(int seed, int count, float size, int walls)
    {
        var rng = new Random(seed);
        var boxes = new List<(float X0, float Z0, float X1, float Z1)>();
        for (int i = 0; i < count; i++)
        {
            // Size 0 rounds to whole numbers, so points can coincide or land exactly on a border
            // of the 4-unit cells.
            float x = MathF.Round((float)(rng.NextDouble() * 80) - 40, size == 0 ? 0 : 3);
            float z = MathF.Round((float)(rng.NextDouble() * 80) - 40, size == 0 ? 0 : 3);
            float s = size * (0.5f + (float)rng.NextDouble());
            boxes.Add((x, z, x + s, z + s));
        }

        for (int w = 0; w < walls; w++)
        {
            // A wall is 80 long and 0.5 deep. Its random index mixes it among the small boxes.
            boxes.Insert(rng.Next(boxes.Count), (-40, w * 10f, 40, (w * 10f) + 0.5f));
        }

        var grid = new SpatialGrid(4f);
        for (int i = 0; i < boxes.Count; i++)
        {
            grid.Add(i, boxes[i].X0, boxes[i].Z0, boxes[i].X1, boxes[i].Z1);
        }

        grid.FindPairs();
        var found = new List<(int, int)>();
        for (int p = 0; p < grid.PairCount; p++)
        {
            var (a, b) = grid.GetPair(p);
            Assert.True(a < b);
            if (Overlap(boxes[a], boxes[b]))
            {
                found.Add((a, b));
            }
        }

        var expected = new List<(int, int)>();
        for (int a = 0; a < boxes.Count; a++)
        {
            for (int b = a + 1; b < boxes.Count; b++)
            {
                if (Overlap(boxes[a], boxes[b]))
                {
                    expected.Add((a, b));
                }
            }
        }

        Assert.Equal(expected, found); // same pairs, once each, in the same order
        // Keeps the grid from passing by returning nearly everything: with 100 boxes and 3 walls
        // the limit is at least 3 * 103 + 800 = 1109.
        Assert.True(grid.PairCount <= Math.Max(4 * expected.Count, (walls * boxes.Count) + (count * 8)), $"{grid.PairCount} candidates for {expected.Count} overlaps");
    }

    /// <summary>
    /// Edges count as overlap, so two equal points form a pair.
    /// </summary>
    private static bool Overlap((float X0, float Z0, float X1, float Z1) a, (float X0, float Z0, float X1, float Z1) b) =>
        a.X0 <= b.X1 && b.X0 <= a.X1 && a.Z0 <= b.Z1 && b.Z0 <= a.Z1;
}
