namespace Fernhollow.Framework.Records;

/// <summary>
/// The upgrade-item lists of one map, kept in memory and stored as JSON in <see cref="UpdateItemTable.areaData"/>:
/// {"holdLst":[...],"hadCompleteLst":[...]}, without indentation.
/// </summary>
public sealed class UpdateUnitItemLst
{
    /// <summary>Names of the upgrade items offered and not yet bought.</summary>
    public List<string> holdLst = [];

    /// <summary>Names of the items bought.</summary>
    public List<string> hadCompleteLst = [];
}
