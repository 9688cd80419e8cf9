namespace Fernhollow.Framework.Sql;

/// <summary>How a column's value travels between a record field and the file.</summary>
internal enum SqlValueKind
{
    Int32,
    Boolean,
    Single,
    Int64,
    Text,
    BigInteger,
}
