namespace Fernhollow.Framework.Records;

/// <summary>Where the save rows find the configuration tables; until it is set the derived values are 0 or empty.</summary>
public static class SaveRowTables
{
    public static ISaveRowTables? Current { get; set; }
}
