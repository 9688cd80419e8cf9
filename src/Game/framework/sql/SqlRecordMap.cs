using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Text;
using Fernhollow.Engine;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Framework.Sql;

/// <summary>
/// Everything the store knows about one save record type, worked out once: the columns in field order, compiled
/// field accessors, the tables the record may live in and the texts of its statements. Table and column names in
/// statements only ever come from here, so no outside text reaches the SQL.
/// </summary>
internal sealed class SqlRecordMap<T>
    where T : class, new()
{
    // Static fields start in the order written: the boxes must exist before the shared map is built.
    private static readonly object BoxedOne = 1L;
    private static readonly object BoxedZero = 0L;
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    public static readonly SqlRecordMap<T> Shared = new();

    private readonly Func<T, object>[] writers;
    private readonly Action<T, object>[] setters;
    private readonly HashSet<string> tableNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> byColumnName = new(StringComparer.OrdinalIgnoreCase);

    private SqlRecordMap()
    {
        var type = typeof(T);
        TypeName = type.Name;
        tableNames.Add(TypeName);
        if (type.GetCustomAttribute<SqlTableNames>() is { } extra)
        {
            foreach (var name in extra.Names)
            {
                tableNames.Add(name);
            }
        }

        // Declaration order: metadata tokens of a type's fields rise in the order they are written.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));

        var columns = new List<SqlColumn>();
        foreach (var field in fields)
        {
            var setting = field.GetCustomAttribute<SqlModeSetting>();
            if (setting == null || !setting.IsCreate)
            {
                continue;
            }

            columns.Add(new SqlColumn(setting, field, KindOf(field, setting)));
        }

        if (columns.Count == 0)
        {
            throw new InvalidOperationException("Save record " + TypeName + " has no column descriptors.");
        }

        Columns = columns.ToArray();
        writers = new Func<T, object>[Columns.Length];
        setters = new Action<T, object>[Columns.Length];
        for (var i = 0; i < Columns.Length; i++)
        {
            var column = Columns[i];
            if (!byName.TryAdd(column.Field.Name, i) || !byColumnName.TryAdd(column.Name, i))
            {
                throw new InvalidOperationException("Save record " + TypeName + " names column " + column.Name + " twice.");
            }

            writers[i] = CompileWriter(column);
            setters[i] = CompileSetter(column.Field);
        }

        KeyIndex = Array.FindIndex(Columns, c => c.Setting.IsPrimaryKey);
        CreateText = BuildCreateText();
    }

    public string TypeName { get; }

    public SqlColumn[] Columns { get; }

    /// <summary>Index of the primary key column, or -1.</summary>
    public int KeyIndex { get; }

    private Func<string, string> CreateText { get; }

    public IReadOnlyCollection<string> TableNames => tableNames;

    /// <summary>The table to use: the type's own name for "" or null, else one of the record's known tables.</summary>
    public string Table(string? tableName)
    {
        if (string.IsNullOrEmpty(tableName))
        {
            return TypeName;
        }

        if (tableNames.TryGetValue(tableName, out var known))
        {
            return known;
        }

        throw new ArgumentException("\"" + tableName + "\" is not a table of " + TypeName + ".", nameof(tableName));
    }

    /// <summary>Index of a column named by its field name (or its column name, letter case aside).</summary>
    public int ColumnIndex(string name)
    {
        if (byName.TryGetValue(name, out var index) || byColumnName.TryGetValue(name, out index))
        {
            return index;
        }

        throw new ArgumentException("\"" + name + "\" is not a column of " + TypeName + ".", nameof(name));
    }

    /// <summary>Index of a column as a result set names it, or -1.</summary>
    public int ResultColumnIndex(string name) => byColumnName.TryGetValue(name, out var index) ? index : -1;

    /// <summary>The value bound for column <paramref name="index"/> of <paramref name="record"/>.</summary>
    public object ParameterValue(T record, int index) => writers[index](record);

    public string CreateTableText(string table) => CreateText(table);

    /// <summary>Reads one column of the current row into the record; a value that does not read leaves the field at zero.</summary>
    public void ReadInto(T record, int index, SqliteDataReader reader, int ordinal, string table)
    {
        // The typed getters test for NULL themselves (and throw on it), so the common case pays for one test only.
        var column = Columns[index];
        try
        {
            setters[index](record, ReadValue(column, reader, ordinal, table));
        }
        catch (Exception e) when (e is InvalidOperationException && reader.IsDBNull(ordinal))
        {
            // NULL in a column the table declares not null: the field keeps its zero value.
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Error("数据库读取字段失败：" + table + "." + column.Name + "：" + e.Message);
        }
    }

    /// <summary>The stored value of one column as its declared type gives it (big integers as their stored text).</summary>
    public static object? ReadStored(SqlColumn column, SqliteDataReader reader, int ordinal)
    {
        if (reader.IsDBNull(ordinal))
        {
            return null;
        }

        return ReadTyped(column, reader, ordinal);
    }

    private static object ReadTyped(SqlColumn column, SqliteDataReader reader, int ordinal) => column.Kind switch
    {
        SqlValueKind.Int32 => reader.GetInt32(ordinal),
        SqlValueKind.Boolean => reader.GetInt64(ordinal) != 0 ? BoxedTrue : BoxedFalse,
        SqlValueKind.Single => (float)reader.GetDouble(ordinal),
        SqlValueKind.Int64 => reader.GetInt64(ordinal),
        _ => reader.GetString(ordinal),
    };

    private static object ReadValue(SqlColumn column, SqliteDataReader reader, int ordinal, string table)
    {
        if (column.Kind == SqlValueKind.BigInteger)
        {
            SqlNumText.TryRead(reader.GetString(ordinal), out var value, table, column.Name);
            return value;
        }

        return ReadTyped(column, reader, ordinal);
    }

    private static SqlValueKind KindOf(FieldInfo field, SqlModeSetting setting)
    {
        var t = field.FieldType;
        var kind = t == typeof(int) ? SqlValueKind.Int32
            : t == typeof(bool) ? SqlValueKind.Boolean
            : t == typeof(float) ? SqlValueKind.Single
            : t == typeof(long) ? SqlValueKind.Int64
            : t == typeof(string) ? SqlValueKind.Text
            : t == typeof(BigInteger) ? SqlValueKind.BigInteger
            : throw new InvalidOperationException("Field " + field.Name + " has a kind the store cannot keep: " + t.Name);

        var expected = kind switch
        {
            SqlValueKind.Int32 => setting.Type == "int",
            SqlValueKind.Boolean => setting.Type == "bool",
            SqlValueKind.Single => setting.Type == "float",
            SqlValueKind.Int64 => setting.Type is "BIGINT" or "bigint",
            SqlValueKind.Text => setting.Type == "text" && !setting.IsNumericString,
            _ => setting.Type == "text" && setting.IsNumericString,
        };
        if (!expected || setting.FieldName != field.Name)
        {
            throw new InvalidOperationException("Column descriptor of " + field.DeclaringType?.Name + "." + field.Name + " does not match the field.");
        }

        return kind;
    }

    private static Func<T, object> CompileWriter(SqlColumn column)
    {
        var record = Expression.Parameter(typeof(T), "record");
        var field = Expression.Field(record, column.Field);
        Expression body = column.Kind switch
        {
            SqlValueKind.Boolean => Expression.Condition(field, Expression.Constant(BoxedOne), Expression.Constant(BoxedZero)),
            SqlValueKind.Single => Expression.Convert(Expression.Convert(field, typeof(double)), typeof(object)),
            SqlValueKind.Text => Expression.Coalesce(field, Expression.Constant(string.Empty)),
            SqlValueKind.BigInteger => Expression.Call(typeof(SqlNumText).GetMethod(nameof(SqlNumText.Write))!, field),
            _ => Expression.Convert(field, typeof(object)),
        };
        return Expression.Lambda<Func<T, object>>(Expression.Convert(body, typeof(object)), record).Compile();
    }

    private static Action<T, object> CompileSetter(FieldInfo info)
    {
        var record = Expression.Parameter(typeof(T), "record");
        var value = Expression.Parameter(typeof(object), "value");
        var assign = Expression.Assign(Expression.Field(record, info), Expression.Convert(value, info.FieldType));
        return Expression.Lambda<Action<T, object>>(assign, record, value).Compile();
    }

    private Func<string, string> BuildCreateText()
    {
        // "create table NAME(" + "col type[ primary key ]  [not ]null" joined by "," + ")": the save file's own
        // table definitions, kept to the letter so files written by earlier builds open unchanged.
        var parts = new StringBuilder();
        for (var i = 0; i < Columns.Length; i++)
        {
            var s = Columns[i].Setting;
            if (i > 0)
            {
                parts.Append(',');
            }

            parts.Append(s.FieldName).Append(' ').Append(s.Type);
            if (s.IsPrimaryKey)
            {
                parts.Append(" primary key ");
            }

            parts.Append(s.IsCanBeNull ? "  null" : "  not null");
        }

        var body = parts.ToString();
        return table => "create table " + table + "(" + body + ")";
    }
}
