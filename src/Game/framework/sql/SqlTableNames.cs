namespace Fernhollow.Framework.Sql;

/// <summary>
/// Names of the tables a save record may live in besides the one named after its type (the house rows live in
/// "B1001", "B1002" and "B1003"). The store refuses any other table name for that record.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class SqlTableNames : Attribute
{
    public SqlTableNames(params string[] names) => Names = names;

    public IReadOnlyList<string> Names { get; }
}
