using System.Reflection;

namespace Fernhollow.Framework.Sql;

/// <summary>One column of a save record: its descriptor and how the field is read and written.</summary>
internal sealed class SqlColumn
{
    public SqlColumn(SqlModeSetting setting, FieldInfo field, SqlValueKind kind)
    {
        Setting = setting;
        Field = field;
        Kind = kind;
    }

    public SqlModeSetting Setting { get; }

    public string Name => Setting.FieldName;

    public FieldInfo Field { get; }

    public SqlValueKind Kind { get; }
}
