using System.Reflection;
using System.Runtime.CompilerServices;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Fernhollow.Game.Tests.Architecture;

/// <summary>
/// Finds the mutable static fields of an assembly that a reset method leaves alone. A field counts as reset when
/// the reset, or a static method or property setter it calls (of the same assembly, at any depth), stores to it or
/// takes its address. Fields that are <c>const</c> or <c>static readonly</c> are not mutable and need no reset;
/// the compiler's own caches of lambdas and method groups and the per-thread scratch fields are left out.
/// </summary>
internal static class StaticResetRules
{
    /// <summary>
    /// The mutable static fields of the types of <paramref name="assembly"/> under <paramref name="root"/> that
    /// <paramref name="reset"/> does not reach, as "Type.field".
    /// </summary>
    public static List<string> Unreset(Assembly assembly, string root, MethodInfo reset)
    {
        using var module = ModuleDefinition.ReadModule(assembly.Location);
        var written = FieldsWrittenBy(module, reset);
        var missed = new List<string>();
        foreach (var type in module.GetTypes())
        {
            var outer = type;
            while (outer.DeclaringType != null)
            {
                outer = outer.DeclaringType;
            }

            if (IsCompilerMade(type) || !(outer.Namespace == root || outer.Namespace.StartsWith(root + ".", StringComparison.Ordinal)))
            {
                continue;
            }

            foreach (var field in type.Fields)
            {
                if (field.IsStatic && !field.IsInitOnly && !field.IsLiteral && !IsPerThread(field) && !written.Contains(Key(field)))
                {
                    missed.Add(type.FullName.Replace('/', '+') + "." + MemberName(field.Name));
                }
            }
        }

        missed.Sort(StringComparer.Ordinal);
        return missed;
    }

    /// <summary>Every static field of <paramref name="module"/> stored to by <paramref name="reset"/> and the static code it calls.</summary>
    private static HashSet<string> FieldsWrittenBy(ModuleDefinition module, MethodInfo reset)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        var start = module.GetTypes().First(t => t.FullName == reset.DeclaringType!.FullName!.Replace('+', '/'))
            .Methods.First(m => m.Name == reset.Name && m.IsStatic && m.Parameters.Count == reset.GetParameters().Length);
        var seen = new HashSet<MethodDefinition> { start };
        var pending = new Stack<MethodDefinition>();
        pending.Push(start);
        while (pending.Count > 0)
        {
            var method = pending.Pop();
            if (!method.HasBody)
            {
                continue;
            }

            foreach (var instruction in method.Body.Instructions)
            {
                var code = instruction.OpCode.Code;
                if ((code == Code.Stsfld || code == Code.Ldsflda) && instruction.Operand is FieldReference field
                    && InModule(field.DeclaringType, module))
                {
                    written.Add(Key(field));
                }
                else if ((code == Code.Call || code == Code.Callvirt) && instruction.Operand is MethodReference called
                    && InModule(called.DeclaringType, module) && called.Resolve() is { IsStatic: true } target
                    && seen.Add(target))
                {
                    pending.Push(target);
                }
            }
        }

        return written;
    }

    /// <summary>A property's name for its hidden backing field, else the field's own.</summary>
    private static string MemberName(string field) =>
        field.StartsWith('<') && field.EndsWith(">k__BackingField", StringComparison.Ordinal) ? field[1..field.IndexOf('>', StringComparison.Ordinal)] : field;

    /// <summary>A [ThreadStatic] field: each thread's own scratch, which one thread's reset cannot reach anyway.</summary>
    private static bool IsPerThread(FieldDefinition field) =>
        field.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(ThreadStaticAttribute).FullName);

    private static bool InModule(TypeReference type, ModuleDefinition module) =>
        type.GetElementType().Scope is ModuleDefinition owner && owner == module;

    private static string Key(FieldReference field) => field.DeclaringType.GetElementType().FullName + "::" + field.Name;

    /// <summary>The compiler's own nested types (lambda and method-group caches, closures, iterators) and everything in them.</summary>
    private static bool IsCompilerMade(TypeDefinition type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(CompilerGeneratedAttribute).FullName))
            {
                return true;
            }
        }

        return false;
    }
}
