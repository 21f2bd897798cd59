using System.Reflection;
using System.Reflection.Emit;
using Xunit;

namespace Nokra.Tests.Engine;

/// <summary>
/// The game's folders (one namespace each) depend on each other one way only: core names nothing of
/// the game, and no folder names one that names it back. (The files at the project's top, Nokra.Game
/// itself, are the scene table every folder is started from and the tables every folder reads, such as
/// the palette; they are no folder.) Read from the compiled game, so every use
/// counts: signatures, base types, and every type, method and field a method body touches.
/// </summary>
public class FolderDependencyTests
{
    private static readonly Assembly Game = typeof(Nokra.Game.GameApp).Assembly;

    /// <summary>Uses that may run against the grain, each by its two types, so that no other joins
    /// them unseen (none today).</summary>
    private static readonly HashSet<(string, string)> Known = new();

    [Fact]
    public void Core_names_nothing_of_the_rest_of_the_game()
    {
        var uses = Uses().Where(u => u.From == "Nokra.Game.Core").Select(u => $"{u.FromType} → {u.ToType}").ToList();
        Assert.True(uses.Count == 0, "core names other folders of the game:\n" + string.Join("\n", uses.Take(20)));
    }

    [Fact]
    public void No_folder_names_one_that_names_it_back()
    {
        var uses = Uses().Where(u => u.From.StartsWith("Nokra.Game.", StringComparison.Ordinal) && u.To.StartsWith("Nokra.Game.", StringComparison.Ordinal));
        var edges = uses.GroupBy(u => (u.From, u.To)).ToDictionary(g => g.Key, g => g.First());
        var twoWay = edges.Keys.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && edges.ContainsKey((e.To, e.From)))
            .Select(e => $"{e.From} ⇄ {e.To}: {edges[e].FromType} → {edges[e].ToType}, {edges[(e.To, e.From)].FromType} → {edges[(e.To, e.From)].ToType}")
            .ToList();
        Assert.True(twoWay.Count == 0, "folders that name each other:\n" + string.Join("\n", twoWay));
    }

    [Fact]
    public void The_reader_sees_uses_inside_method_bodies()
    {
        // the scene table names each scene's builder only inside its initialiser (a method group), never
        // in a signature: a reader of signatures alone would miss these, and the two rules would pass blind
        var uses = Uses();
        foreach (var scene in new[] { "Nokra.Game.Title.TitleScene", "Nokra.Game.Adventure.GameScene", "Nokra.Game.Endgame.EndingScene" })
            Assert.Contains(uses, u => u.FromType == "Nokra.Game.GameApp" && u.ToType == scene);
    }

    private sealed record Use(string From, string To, string FromType, string ToType);

    private static List<Use> uses = null!;

    private static List<Use> Uses()
    {
        if (uses != null) return uses;
        var found = new HashSet<Use>();
        foreach (var type in Game.GetTypes())
        {
            var from = Outer(type);
            void Add(Type? t)
            {
                foreach (var seen in Flatten(t))
                    if (seen.Assembly == Game && Outer(seen) is var to && to.Namespace != from.Namespace && from.Namespace != null && to.Namespace != null
                        && !Known.Contains((from.FullName!, to.FullName!)))
                        found.Add(new Use(from.Namespace, to.Namespace, from.FullName!, to.FullName!));
            }
            Add(type.BaseType);
            foreach (var i in type.GetInterfaces()) Add(i);
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all)) Add(f.FieldType);
            foreach (var p in type.GetProperties(all)) Add(p.PropertyType);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                foreach (var touched in BodyTypes(m)) Add(touched);
            }
        }
        return uses = found.ToList();
    }

    private static Type Outer(Type t) { while (t.DeclaringType != null) t = t.DeclaringType; return t; }

    private static IEnumerable<Type> Flatten(Type? t)
    {
        if (t == null) yield break;
        if (t.HasElementType) { foreach (var e in Flatten(t.GetElementType())) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Flatten(a)) yield return e;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types of every type, field and method token in a method's body.</summary>
    private static IEnumerable<Type> BodyTypes(MethodBase m)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); } catch (Exception) { il = null; }
        if (il == null) yield break;
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                MemberInfo? member;
                try { member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); } catch (Exception) { member = null; }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase mb:
                        yield return mb.DeclaringType!;
                        if (mb is MethodInfo mi) { yield return mi.ReturnType; foreach (var g in mi.IsGenericMethod ? mi.GetGenericArguments() : Type.EmptyTypes) yield return g; }
                        break;
                }
            }
            i += size;
        }
    }
}
