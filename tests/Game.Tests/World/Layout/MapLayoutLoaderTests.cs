/*
 * Feeds the layout loader one small valid layout and variations of it made by text replacement.
 * Parse is tested on strings, for the values it works out and for the faults it reports; LoadFile
 * is tested on files in a temporary folder, where the error must also name the file. Refusals are
 * expected as InvalidDataException.
 */
using System.Numerics;
using Fernhollow.World.Layout;

namespace Fernhollow.Game.Tests.World.Layout;

/// <summary>A layout file a designer got wrong is refused with the file and the fault named, never half read.</summary>
public sealed class MapLayoutLoaderTests
{
    /// <summary>
    /// The designer's note and the comma after the camera block are deliberate parts of the sample:
    /// the loader has to accept both. The tests below find fragments of this text by exact spelling
    /// and spacing, so reformatting it breaks their rows.
    /// </summary>
    private const string Good = """
        {
          "map": "InLand", "root": "Town", "theme": "InLand", "origin": [100, 0, 200],
          "ground": {"min": [-20, -20], "max": [20, 20]},
          "roads": [{"min": [-20, -2], "max": [20, 2], "kind": "Street"}],
          "plots": [{"letter": "A", "min": [-18, 4], "max": [18, 18], "border": "Hedge", "gates": [], "sign": [0, 3],
                     "sites": [{"name": "A1", "at": [-6, 9], "yaw": 0, "size": [6, 6]},
                               {"name": "A2", "at": [6, 9], "yaw": 90, "size": [6, 5], "point": [0, 3], "secondFloor": true}]}],
          "tower": {"at": [0, -10], "yaw": 0, "size": [6, 6], "spawn": [0, -5]},
          "stroll": [[-15, 0], [15, 0], [0, 0], [5, 0]],
          // a designer's note
          "decor": [{"kind": "tree", "at": [-15, -15]}],
          "camera": {"start": [0, 37.4, -30], "bounds": {"min": [-15, -15], "max": [15, 15]}, "background": "#A8DCF5"},
        }
        """;

    [Fact]
    public void AGoodFileIsReadIntoWorldCoordinatesWithDoorsAndFrontPathsWorkedOut()
    {
        // File coordinates are relative to the origin. Site A1 at [-6, 9] with origin [100, 0,
        // 200] ends up at (94, 0, 209).
        var layout = MapLayoutLoader.Parse(Good);
        var origin = new Vector3(100f, 0f, 200f);
        var a1 = layout.Plot("A").Sites[0];
        var a2 = layout.Plot("A").Sites[1];

        Assert.Equal(new Vector3(-6f, 0f, 9f) + origin, a1.Position);
        Assert.Equal((1, false), (a1.Place, a1.SecondFloor));
        // Yaw 0: the door faces -z; the point is 1 m in front of the site's front edge.
        Assert.Equal(new Vector3(-6f, 0f, 9f - 3f - MapLayoutLoader.DoorStep) + origin, a1.Point);
        // A point given in the file is kept.
        Assert.Equal((2, true, new Vector3(0f, 0f, 3f) + origin), (a2.Place, a2.SecondFloor, a2.Point));
        // A site turned a quarter covers its size the other way round.
        Assert.Equal(new Vector2(5f, 6f), a2.Area.Size);

        // One front path per site joins the roads; the decor's scale defaults to 1; the camera's angles to 45 and 50.
        Assert.Equal(3, layout.Roads.Count);
        // Road 0 is the street from the file and the front paths follow in site order, so road 1
        // belongs to A1 and must reach its door point.
        Assert.True(layout.Roads[1].Area.Contains(new Vector2(a1.Point.X, a1.Point.Z)));
        Assert.Equal(1f, layout.Decor[0].Scale);
        Assert.Equal((45f, 50f, new Vector3(0f, 37.4f, -30f) + origin), (layout.Camera.Yaw, layout.Camera.Pitch, layout.Camera.Start));
        Assert.Equal(Engine.Graphics.Rgba.FromBytes(0xA8, 0xDC, 0xF5), layout.Camera.Background);
    }

    /// <summary>
    /// Each row replaces one fragment of the good text and gives a part of the expected message.
    /// Renaming the tower key counts as leaving the tower out, and an empty road list is refused
    /// like a missing one.
    /// </summary>
    [Theory]
    [InlineData("\"map\": \"InLand\", ", "", "map is missing")]
    [InlineData("\"theme\": \"InLand\"", "\"theme\": \"Moon\"", "theme \"Moon\" is not one of")]
    [InlineData("\"name\": \"A2\"", "\"name\": \"B2\"", "\"B2\" is not plot A")]
    [InlineData("\"name\": \"A2\"", "\"name\": \"A0\"", "\"A0\" is not plot A")]
    [InlineData("\"size\": [6, 5]", "\"size\": [6, -5]", "sites[1].size needs a positive")]
    [InlineData("\"at\": [-6, 9]", "\"at\": [-6]", "sites[0].at needs [x, z]")]
    [InlineData("\"kind\": \"Street\"", "\"kind\": \"Canal\"", "roads[0].kind")]
    [InlineData("\"#A8DCF5\"", "\"blue\"", "camera.background \"blue\"")]
    [InlineData("\"tower\":", "\"tower_\":", "no tower")]
    [InlineData("\"start\": [0, 37.4, -30]", "\"start\": [0, 37.4]", "camera.start")]
    [InlineData("\"border\": \"Hedge\"", "\"border\": \"Wall\"", "plots[0].border")]
    [InlineData("{\"min\": [-20, -2], \"max\": [20, 2], \"kind\": \"Street\"}", "", "no roads")]
    [InlineData("\"roads\": [", "\"roads\": [[", "not valid JSON")]
    public void ABrokenFileIsRefusedNamingTheFault(string find, string replace, string message)
    {
        // Replace returns the text unchanged when it finds nothing. This check tells a row that no
        // longer matches the sample from a loader that accepts a broken file.
        Assert.Contains(find, Good);
        var e = Assert.Throws<InvalidDataException>(() => MapLayoutLoader.Parse(Good.Replace(find, replace)));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A null message marks the row that must load: exactly MaxRoads roads are still accepted. The
    /// other rows must be refused with the field and its count named.
    /// </summary>
    [Theory]
    [InlineData("roads", "{\"min\": [-20, -2], \"max\": [20, 2], \"kind\": \"Street\"}", 8_400, "roads has 8400 entries, more than the 1000")]
    [InlineData("decor", "{\"kind\": \"tree\", \"at\": [-15, -15]}", 6_000, "decor has 6000 entries, more than the 1000")]
    [InlineData("stroll", "[-15, 0]", 1_000, "stroll has 1000 entries")]
    [InlineData("roads", "{\"min\": [-20, -2], \"max\": [20, 2], \"kind\": \"Street\"}", MapLayoutLoader.MaxRoads, null)]
    public void A_layout_with_more_pieces_than_a_map_can_hold_is_refused_with_the_file_and_field_named(string field, string piece, int count, string? message)
    {
        var dir = Directory.CreateTempSubdirectory("fernhollow-layout-");
        try
        {
            var open = "\"" + field + "\": [";
            // The cut runs from just after the list's opening bracket to its closing bracket,
            // which stays in the text. Lists of objects end in "}]," and the stroll list of
            // coordinate pairs in "]],"; adding 1 to the match lands on the closing bracket in
            // both cases.
            int at = Good.IndexOf(open, StringComparison.Ordinal) + open.Length;
            int end = Good.IndexOf(field == "stroll" ? "]]," : "}],", at, StringComparison.Ordinal) + 1;
            string json = Good[..at] + string.Join(", ", Enumerable.Repeat(piece, count)) + Good[end..];
            var file = Path.Combine(dir.FullName, "Huge.json");
            File.WriteAllText(file, json);
            if (message == null)
            {
                // The limit applies to the roads written in the file, so the derived front paths
                // may take the total past it.
                Assert.Equal(count + 2, MapLayoutLoader.LoadFile(file).Roads.Count); // and the two sites' front paths
                return;
            }

            var e = Assert.Throws<InvalidDataException>(() => MapLayoutLoader.LoadFile(file));
            Assert.Contains("Huge.json", e.Message, StringComparison.Ordinal);
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after the early return and after a failed assertion too, so no temporary folder
            // is left behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AMissingOrEmptyFileIsRefusedNamingTheFile()
    {
        var dir = Directory.CreateTempSubdirectory("fernhollow-layout-");
        try
        {
            var missing = Path.Combine(dir.FullName, "Nowhere.json");
            Assert.Contains("Nowhere.json", Assert.Throws<InvalidDataException>(() => MapLayoutLoader.LoadFile(missing)).Message);

            var empty = Path.Combine(dir.FullName, "Empty.json");
            // The text null is valid JSON that holds no layout, so this reaches a different case
            // from a syntax error.
            File.WriteAllText(empty, "null");
            Assert.Contains("Empty.json", Assert.Throws<InvalidDataException>(() => MapLayoutLoader.LoadFile(empty)).Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
