namespace Fernhollow.Framework;

/// <summary>The languages of the string table.</summary>
public enum Language
{
    Simplified = 0,
    Traditional = 1,
    English = 2,
    None = 3,
}
