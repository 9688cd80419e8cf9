namespace Fernhollow.Engine.World;

/// <summary>The shapes a renderer draws. Each is a unit shape centred on the object, sized by its scale.</summary>
public enum PrimitiveShape
{
    /// <summary>A 1 x 1 x 1 box.</summary>
    Box,

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,

    /// <summary>A cone of base diameter 1 and height 1, tip up.</summary>
    Cone,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A capsule of diameter 1 and height 2 (caps included) along y.</summary>
    Capsule,

    /// <summary>A flat 1 x 1 square on the xz plane, facing up.</summary>
    Plane,

    /// <summary>A four-sided pyramid of base 1 x 1 and height 1 (roofs).</summary>
    Pyramid,
}
