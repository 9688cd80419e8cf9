namespace Fernhollow.Framework.Sql;

/// <summary>
/// Column descriptor of one persisted field of a save record. Every public field of a save record carries exactly one;
/// the field order of the record is the column order of every statement the store builds.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class SqlModeSetting : Attribute
{
    /// <summary>The full form, used by every persisted field of the game.</summary>
    public SqlModeSetting(bool isCreate, bool isPrimaryKey, string fieldName, string type, bool isCanBeNull, bool isNumericString)
    {
        IsCreate = isCreate;
        IsPrimaryKey = isPrimaryKey;
        FieldName = fieldName;
        Type = type;
        IsCanBeNull = isCanBeNull;
        IsNumericString = isNumericString;
        NameAndTypeDefault = false;
    }

    /// <summary>The default form: a plain, non-null, non-key column.</summary>
    public SqlModeSetting(string fieldName, string type)
    {
        IsCreate = true;
        IsPrimaryKey = false;
        FieldName = fieldName;
        Type = type;
        IsCanBeNull = false;
        IsNumericString = false;
        NameAndTypeDefault = true;
    }

    /// <summary>The field is a column of the table.</summary>
    public bool IsCreate { get; }

    /// <summary>The column is the table's primary key.</summary>
    public bool IsPrimaryKey { get; }

    /// <summary>The column's name.</summary>
    public string FieldName { get; }

    /// <summary>The declared SQL type: "int", "bool", "float", "text", "BIGINT" or "bigint".</summary>
    public string Type { get; }

    /// <summary>The column accepts NULL.</summary>
    public bool IsCanBeNull { get; }

    /// <summary>The value is a big integer stored as text with the prefix "Num".</summary>
    public bool IsNumericString { get; }

    /// <summary>True only in the default form; the statement builder never reads it.</summary>
    public bool NameAndTypeDefault { get; }
}
