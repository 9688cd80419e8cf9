namespace Fernhollow.World.Layout;

/// <summary>How a walkable strip is drawn. Every kind is walkable.</summary>
public enum RoadKind
{
    /// <summary>A sandy or paved path (the lanes inside a plot).</summary>
    Path,

    /// <summary>A main street: asphalt with lane marks in the city, a wider path elsewhere.</summary>
    Street,

    /// <summary>An open square.</summary>
    Plaza,

    /// <summary>A pavement beside a street.</summary>
    Pavement,

    /// <summary>Wooden boards over the water.</summary>
    Pier,
}
