using System.Collections;
using System.Reflection;

namespace Fernhollow.Game.Tests;

/// <summary>
/// The test runner writes every row of a theory's member data into the list of tests before the first test runs,
/// whenever the row's values are plain (numbers, texts, enums and arrays of them). A large value there costs
/// seconds at every run: a 2 MB byte array took 16 s to list and 14 s more to hand over. Rows stay small; a test
/// that needs a large input builds it itself from a small description.
/// </summary>
public sealed class TheoryDataSizeTests
{
    private const int MaxRowBytes = 16 * 1024;

    [Fact]
    public void EveryListedTheoryRowIsSmall()
    {
        var large = new List<string>();
        foreach (var method in typeof(TheoryDataSizeTests).Assembly.GetTypes().SelectMany(t => t.GetMethods()))
        {
            foreach (var data in method.GetCustomAttributes<MemberDataAttribute>())
            {
                if (data.DisableDiscoveryEnumeration)
                {
                    continue;
                }

                var type = data.MemberType ?? method.DeclaringType!;
                foreach (var row in Rows(type, data.MemberName, data.Parameters))
                {
                    if (row.All(IsListedValue))
                    {
                        long size = row.Sum(SizeOf);
                        if (size > MaxRowBytes)
                        {
                            large.Add(type.Name + "." + method.Name + ": " + size + " bytes");
                        }
                    }
                }
            }
        }

        Assert.Empty(large);
    }

    private static IEnumerable<object?[]> Rows(Type type, string name, object?[]? parameters)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        object? source = type.GetProperty(name, flags)?.GetValue(null)
            ?? type.GetField(name, flags)?.GetValue(null)
            ?? type.GetMethod(name, flags)?.Invoke(null, parameters is { Length: > 0 } ? parameters : null);
        if (source is not IEnumerable rows)
        {
            yield break;
        }

        foreach (var row in rows)
        {
            yield return row switch
            {
                object?[] values => values,
                _ => [row],
            };
        }
    }

    private static bool IsListedValue(object? value) => value switch
    {
        null or string or Enum or decimal or Type => true,
        Array a => a.GetType().GetElementType() is { } e && (e.IsPrimitive || e == typeof(string) || e.IsEnum),
        _ => value.GetType().IsPrimitive,
    };

    private static long SizeOf(object? value) => value switch
    {
        string s => s.Length * 2L,
        string[] texts => texts.Sum(t => (t?.Length ?? 0) * 2L),
        Array a => (long)a.Length * Math.Max(1, System.Runtime.InteropServices.Marshal.SizeOf(a.GetType().GetElementType()!.IsEnum ? typeof(int) : a.GetType().GetElementType()!)),
        _ => 8,
    };
}
