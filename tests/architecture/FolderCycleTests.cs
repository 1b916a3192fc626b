/*
 * Finds out which namespaces of an assembly use which others, and fails when the uses run in a
 * circle. NamespaceGraph.Of walks the types; for each it calls Uses, which gathers types from
 * signatures and fields and, through Touched, from the instructions of each method body. FindCycle
 * then searches the finished graph depth first, and Why goes back to the assembly to name the
 * types behind an edge. The tests run this on the game, on small graphs written as text, and on
 * two fixture namespaces with a known circle.
 */
using System.Reflection;
using System.Reflection.Emit;
using ShadowErrands.Level;

namespace ShadowErrands.Tests.Architecture;

/// <summary>
/// The game's folders (one namespace each) may use one another only one way round: a folder that
/// uses another is never used back by it, directly or through others. Uses are read from the
/// compiled game: signatures, fields, locals and every type, method and field the code touches.
/// </summary>
public class FolderCycleTests
{
    [Fact]
    public void No_game_folder_uses_one_that_uses_it_back()
    {
        var graph = NamespaceGraph.Of(typeof(GameManager).Assembly);
        // A graph with nothing in it has no circle either, so without this check a failed reading
        // would pass as success.
        Assert.True(graph.Count > 5, "the game's folders were found");
        var cycle = NamespaceGraph.FindCycle(graph);
        // The message is built even when the check passes, so it must cope with a null cycle. Zip
        // pairs each folder with the next: a, b, a gives a -> b and b -> a, each with up to four
        // types that cause it.
        Assert.True(cycle == null, cycle == null ? "" : "folders use each other in a circle: " + string.Join(" -> ", cycle)
            + "\n" + string.Join("\n", cycle!.Zip(cycle.Skip(1), (a, b) => $"  {a} -> {b}: {string.Join(", ", NamespaceGraph.Why(typeof(GameManager).Assembly, a, b).Take(4))}")));
    }

    /// <summary>
    /// The last row starts from places outside the circle: x leads nowhere, and a only leads into
    /// it. The answer is then b c b, without the a.
    /// </summary>
    [Theory]
    [InlineData("a>b", null)]
    [InlineData("a>b b>c a>c", null)]
    [InlineData("a>b b>a", "a b a")]
    [InlineData("a>b b>c c>a", "a b c a")]
    [InlineData("x>y a>b b>c c>b", "b c b")]
    public void The_search_finds_a_circle_of_any_length_and_only_a_circle(string edges, string? expected)
    {
        // Sorted by ordinal value, so the search starts and branches in a fixed order and each row
        // has one definite answer.
        var graph = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var edge in edges.Split(' '))
        {
            var (from, to) = (edge.Split('>')[0], edge.Split('>')[1]);
            // Only the left side of an edge becomes a key. In "a>b" the b has none, and the search
            // must treat it as a folder without uses.
            if (!graph.TryGetValue(from, out var set)) graph[from] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(to);
        }
        var cycle = NamespaceGraph.FindCycle(graph);
        Assert.Equal(expected, cycle == null ? null : string.Join(" ", cycle));
    }

    [Fact]
    public void A_use_inside_a_method_body_alone_counts()
    {
        var graph = NamespaceGraph.Of(typeof(FolderCycleTests).Assembly, "ShadowErrands.Tests.Architecture.Fixture");
        // This edge exists only in the instructions of Caller.Count, so it is lost if method
        // bodies are no longer read.
        Assert.Contains("ShadowErrands.Tests.Architecture.Fixture.Two", graph["ShadowErrands.Tests.Architecture.Fixture.One"]);
        // This one comes from a field of type List<One.Caller>, so it needs generic arguments to
        // be unpacked.
        Assert.Contains("ShadowErrands.Tests.Architecture.Fixture.One", graph["ShadowErrands.Tests.Architecture.Fixture.Two"]);
        Assert.NotNull(NamespaceGraph.FindCycle(graph));
    }
}

/// <summary>Which namespaces of an assembly use which others.</summary>
public static class NamespaceGraph
{
    /// <summary>
    /// Inherited members are left out: they belong to the type that declares them, and the base
    /// type counts as a use by itself.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// With under given, both ends of an edge must lie below that namespace. The added dot keeps
    /// out the namespace itself and others whose names merely start alike. Nested types report the
    /// namespace of the type around them, so their uses count for the same folder.
    /// </summary>
    public static SortedDictionary<string, SortedSet<string>> Of(Assembly assembly, string? under = null)
    {
        var graph = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            var from = type.Namespace;
            if (from == null || (under != null && !from.StartsWith(under + ".", StringComparison.Ordinal))) continue;
            // Entered before any use is known, so a folder that uses nothing still appears, with
            // an empty set.
            if (!graph.TryGetValue(from, out var uses)) graph[from] = uses = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var used in Uses(type))
                if (used.Assembly == assembly && used.Namespace is { } to && to != from &&
                    (under == null || to.StartsWith(under + ".", StringComparison.Ordinal)))
                    uses.Add(to);
        }
        return graph;
    }

    /// <summary>The types of <paramref name="from"/> that use <paramref name="to"/>, for the failure message.</summary>
    public static IEnumerable<string> Why(Assembly assembly, string from, string to) =>
        assembly.GetTypes().Where(t => t.Namespace == from && Uses(t).Any(u => u.Assembly == assembly && u.Namespace == to))
            .Select(t => (t.DeclaringType ?? t).Name).Distinct();

    /// <summary>A circle of namespaces, first one repeated at the end; null when there is none.</summary>
    public static List<string>? FindCycle(IDictionary<string, SortedSet<string>> graph)
    {
        // A name not in the table has not been visited yet.
        var state = new Dictionary<string, int>();   // 1 on the path, 2 done
        var path = new List<string>();
        // Returns the circle as soon as one is found, otherwise null. The path holds the names
        // from the starting point down to n.
        List<string>? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            if (graph.TryGetValue(n, out var next))
                foreach (var m in next)
                {
                    // Leaves s at 0 for a name that is not in the table.
                    state.TryGetValue(m, out int s);
                    // Meeting a name that is still on the path closes a circle. The part of the
                    // path before it is cut off: with a, b, c on the path and c leading to b, the
                    // result is b, c, b.
                    if (s == 1) return path.Skip(path.IndexOf(m)).Append(m).ToList();
                    if (s == 0 && Visit(m) is { } found) return found;
                }
            // Reached only when nothing below n closes a circle. Marking it done keeps later
            // branches from searching it again; meeting it again is no circle, as with c in a>b
            // b>c a>c.
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return null;
        }
        // Every folder serves as a starting point unless already visited, because parts of the
        // graph may not be connected.
        foreach (var n in graph.Keys)
            if (!state.ContainsKey(n) && Visit(n) is { } cycle) return cycle;
        return null;
    }

    static IEnumerable<Type> Uses(Type type)
    {
        var found = new HashSet<Type>();
        // Takes a type apart: an array of List<Caller> adds the array, the list, Caller and the
        // open List<>. A type already found ends the recursion, which also stops types that refer
        // to themselves in their generic arguments.
        void Add(Type? t)
        {
            if (t == null || !found.Add(t)) return;
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Add(a);
            if (t.IsGenericType && !t.IsGenericTypeDefinition) Add(t.GetGenericTypeDefinition());
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        // Constructors are not among the methods and are added here. Property and event accessors
        // are, so their bodies are read too.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            // Null for methods without instructions, such as abstract ones; their signature has
            // been counted by then.
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var used in Touched(m, body.GetILAsByteArray())) Add(used);
        }
        return found;
    }

    /// <summary>
    /// Looks up an instruction by its numeric value. The table is needed for the operand type,
    /// which tells how many bytes to step over.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    // The declaring types and signatures of every type, method and field the instructions name.
    static IEnumerable<Type> Touched(MethodBase method, byte[]? il)
    {
        if (il == null) yield break;
        var module = method.Module;
        // A token inside generic code may stand for a type parameter; it can be resolved only with
        // the arguments of the type and the method around it.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // No step in the header: the body moves the position past the opcode and then past its
        // operand.
        for (int at = 0; at < il.Length;)
        {
            // 0xFE announces a two-byte opcode. The bytes FE 01 give the value 0xFE01 and move on
            // by 2; the single byte 2A gives 0x2A and moves on by 1.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Bytes of operand after the opcode. A switch holds a count and then four bytes for
            // each target, so three targets take 4 + 4 * 3 = 16. A wrong size would make the loop
            // read operand bytes as instructions from there on.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved leaves member null; no case below matches, and
                // the loop goes on with the next instruction.
                try { member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: if (f.DeclaringType != null) yield return f.DeclaringType; yield return f.FieldType; break;
                    // Covers constructors as well. The generic arguments matter because a call may
                    // name a type there and nowhere else.
                    case MethodBase m:
                        if (m.DeclaringType != null) yield return m.DeclaringType;
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        foreach (var p in m.GetParameters()) yield return p.ParameterType;
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                        break;
                }
            }
            // Done last, since the token is read from the operand at the current position.
            at += size;
        }
    }
}
