/*
 * Holds the raw JSON that MapLayoutLoader.Parse deserializes, before any checking. Almost
 * everything is nullable because an absent key leaves its property at the initial value; the
 * loader's Convert then supplies a default or throws InvalidDataException. Key names match
 * case-sensitively, and unknown keys are ignored, so a misspelt one acts as absent.
 */
using System.Text.Json.Serialization;

namespace Fernhollow.World.Layout;

/// <summary>
/// The shape of a map's layout file (assets/maps/NAME.json) as written by a level designer: positions are
/// [x, z] pairs on the ground (or [x, y, z] for the camera), local to <see cref="Origin"/>.
/// </summary>
internal sealed class MapLayoutFile
{
    [JsonPropertyName("map")] public string? Map { get; set; }

    [JsonPropertyName("root")] public string? Root { get; set; }

    [JsonPropertyName("theme")] public string? Theme { get; set; }

    /// <summary>
    /// Used only with exactly three numbers; any other length counts as zero. Rectangles shift by x
    /// and z alone, points by y too.
    /// </summary>
    [JsonPropertyName("origin")] public float[]? Origin { get; set; }

    [JsonPropertyName("ground")] public Rect? Ground { get; set; }

    [JsonPropertyName("water")] public List<Rect>? Water { get; set; }

    /// <summary>
    /// At least one is required. The loader appends a front path for each site after these.
    /// </summary>
    [JsonPropertyName("roads")] public List<Road>? Roads { get; set; }

    [JsonPropertyName("plots")] public List<Plot>? Plots { get; set; }

    /// <summary>
    /// Not named Tower, since the nested class already takes that name here.
    /// </summary>
    [JsonPropertyName("tower")] public Tower? TowerSite { get; set; }

    [JsonPropertyName("stroll")] public List<float[]>? Stroll { get; set; }

    [JsonPropertyName("decor")] public List<Decor>? DecorItems { get; set; }

    [JsonPropertyName("camera")] public Cam? Camera { get; set; }

    /// <summary>
    /// Base of Road and Plot, so their corners sit beside their own keys.
    /// </summary>
    internal class Rect
    {
        [JsonPropertyName("min")] public float[]? Min { get; set; }

        [JsonPropertyName("max")] public float[]? Max { get; set; }
    }

    internal sealed class Road : Rect
    {
        [JsonPropertyName("kind")] public string? Kind { get; set; }
    }

    internal sealed class Plot : Rect
    {
        [JsonPropertyName("letter")] public string? Letter { get; set; }

        [JsonPropertyName("border")] public string? Border { get; set; }

        [JsonPropertyName("gates")] public List<Rect>? Gates { get; set; }

        [JsonPropertyName("sign")] public float[]? Sign { get; set; }

        [JsonPropertyName("sites")] public List<Site>? Sites { get; set; }
    }

    internal sealed class Site
    {
        /// <summary>
        /// Must be the plot's letter plus a number from 1, such as "A1" in plot "A".
        /// </summary>
        [JsonPropertyName("name")] public string? Name { get; set; }

        [JsonPropertyName("at")] public float[]? At { get; set; }

        [JsonPropertyName("yaw")] public float Yaw { get; set; }

        [JsonPropertyName("size")] public float[]? Size { get; set; }

        /// <summary>
        /// When absent, derived from the door side: at [10, 20], size [6, 8], yaw 0 gives z = 20 -
        /// (4 + 1) = 15.
        /// </summary>
        [JsonPropertyName("point")] public float[]? Point { get; set; }

        [JsonPropertyName("secondFloor")] public bool SecondFloor { get; set; }
    }

    internal sealed class Tower
    {
        [JsonPropertyName("at")] public float[]? At { get; set; }

        [JsonPropertyName("yaw")] public float Yaw { get; set; }

        [JsonPropertyName("size")] public float[]? Size { get; set; }

        [JsonPropertyName("spawn")] public float[]? Spawn { get; set; }
    }

    internal sealed class Decor
    {
        [JsonPropertyName("kind")] public string? Kind { get; set; }

        [JsonPropertyName("at")] public float[]? At { get; set; }

        [JsonPropertyName("scale")] public float Scale { get; set; } = 1f;

        [JsonPropertyName("yaw")] public float Yaw { get; set; }
    }

    internal sealed class Cam
    {
        [JsonPropertyName("start")] public float[]? Start { get; set; }

        [JsonPropertyName("yaw")] public float Yaw { get; set; } = 45f;

        [JsonPropertyName("pitch")] public float Pitch { get; set; } = 50f;

        /// <summary>
        /// Zero or less falls back to 22.
        /// </summary>
        [JsonPropertyName("size")] public float Size { get; set; } = 22f;

        [JsonPropertyName("bounds")] public Rect? Bounds { get; set; }

        /// <summary>
        /// Six hex digits, with "#" optional.
        /// </summary>
        [JsonPropertyName("background")] public string? Background { get; set; }
    }
}
