namespace Fernhollow.World.Layout;

/// <summary>The character of a map: what its ground, houses and decor look like.</summary>
public enum MapTheme
{
    /// <summary>A country town: grass, sandy paths, red and orange roofs.</summary>
    InLand,

    /// <summary>A beach strip: sand, water along one edge, white walls, blue and teal roofs.</summary>
    SeaSide,

    /// <summary>A downtown block: asphalt, pavements, tall blocks of glass and steel.</summary>
    City,
}
