namespace Fernhollow.Framework.Records;

/// <summary>The three maps; a map scene's build index is the id minus 1000.</summary>
public enum MapType
{
    InLand = 1001,
    SeaSide = 1002,
    City = 1003,
    None = 1004,
}
