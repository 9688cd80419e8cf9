namespace Fernhollow.World.Layout;

/// <summary>A walkable strip of the map and how it is drawn.</summary>
public readonly record struct RoadStrip(AreaRect Area, RoadKind Kind);
