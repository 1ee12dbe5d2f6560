/*
 * Checks which folders of the game may name which others by reading the compiled assemblies
 * through reflection. Reference.Of walks types and collects pairs of outermost types with the
 * place of use; signatures and attributes come from metadata, and BodyMembers decodes the IL of
 * method bodies. The folder rules map both ends of a pair with Folder and list the offenders, so
 * that a failure names the exact references. The clock and chance test uses Reference.Uses
 * instead, because it needs the members used and not just their types. Another test runs the
 * reader on ArchitectureSample to prove that it finds references at all.
 */
using System.Reflection;
using System.Reflection.Emit;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

/// <summary>
/// The dependency rule of the README's architecture section, read from the compiled game: what every type
/// names in its signatures, attributes and method bodies, grouped by the folder (namespace) it lives in.
/// </summary>
public sealed class ArchitectureTests
{
    private static readonly Assembly Game = typeof(G).Assembly;
    private static readonly Assembly Engine = typeof(World).Assembly;

    private const string Root = "Tessellink";
    private const string Boot = "Tessellink.Boot";
    /// <summary>
    /// These folders may name each other, but not a feature or the Boot folder.
    /// </summary>
    private static readonly string[] Foundation = ["Tessellink.Framework", "Tessellink.Net"];
    private static readonly string[] Features =
        ["Tessellink.Ads", "Tessellink.Lobby", "Tessellink.Progression", "Tessellink.Puzzle", "Tessellink.Shell",
         "Tessellink.Social", "Tessellink.Store"];

    /// <summary>Feature folders that reach into each other both ways, and why that stays.</summary>
    private static readonly (string A, string B, string Why)[] MutualFeatures =
    [
        ("Tessellink.Progression", "Tessellink.Puzzle", "the chapter, stage and ranking pages read the puzzle's chapter table and player record and start stages; the clear popup holds its roulette buttons and records achievements, daily quests and ranks through progression's own classes"),
    ];

    /// <summary>Where game code may read the machine's clock instead of the world's, and why.</summary>
    private static readonly (string Type, string Why)[] MachineClockReaders =
    [
        ("Tessellink.Framework.Device", "the start-up time log line measures the process from its start, which the system stamps on the machine's clock"),
    ];

    [Fact]
    public void Game_code_takes_time_from_the_world_clock_and_chance_from_its_seeded_sources()
    {
        // Exemptions go by outermost type, so they also cover lambdas and nested classes of the
        // listed type. They lift the clock rule alone, not the one on chance.
        var allowed = MachineClockReaders.Select(r => r.Type).ToHashSet();
        bool MachineClock(MemberInfo m) => m is MethodInfo { Name: "get_Now" or "get_UtcNow" or "get_Today" } mi
            && (mi.DeclaringType == typeof(DateTime) || mi.DeclaringType == typeof(DateTimeOffset));
        // Catches Random.Shared and new Random(); a Random built with a seed passes, because its
        // constructor has a parameter.
        bool SharedChance(MemberInfo m) =>
            (m is MethodInfo { Name: "get_Shared" } mi && mi.DeclaringType == typeof(Random))
            || (m is ConstructorInfo c && c.DeclaringType == typeof(Random) && c.GetParameters().Length == 0);
        var offenders = Reference.Uses(Game.GetTypes())
            .Where(u => SharedChance(u.Used) || (MachineClock(u.Used) && !allowed.Contains(u.User.FullName!)))
            .Select(u => $"{u.User.FullName}.{u.Method} uses {u.Used.DeclaringType?.Name}.{u.Used.Name}")
            .Distinct().ToList();
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Fact]
    public void The_engine_does_not_know_the_game()
    {
        Assert.DoesNotContain(Engine.GetReferencedAssemblies(), a => a.Name == Game.GetName().Name);
        var offenders = Reference.Of(Engine).Where(r => r.To.Assembly == Game).Select(r => r.ToString()).ToList();
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Fact]
    public void Every_type_of_the_game_lives_in_a_known_folder()
    {
        var known = Foundation.Concat(Features).Append(Boot).ToHashSet();
        // Nested types are left to their outermost type. A type directly in the root namespace
        // counts as a stray, because Folder gives Tessellink for it, which is not a known folder.
        var strays = Game.GetTypes().Where(t => !t.IsNested && IsOurs(t) && !known.Contains(Folder(t)))
            .Select(t => $"{t.FullName} is in {t.Namespace ?? "no namespace"}").ToList();
        Assert.True(strays.Count == 0, string.Join("\n", strays));
    }

    [Fact]
    public void Framework_and_net_name_no_feature_and_not_the_composition_place()
    {
        var upward = Features.Append(Boot).ToHashSet();
        var offenders = GameReferences()
            .Where(r => Foundation.Contains(Folder(r.From)) && upward.Contains(Folder(r.To)))
            .Select(r => r.ToString()).ToList();
        Assert.True(offenders.Count == 0, $"{offenders.Count} upward references:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void Nobody_in_the_game_names_the_composition_place()
    {
        var offenders = GameReferences().Where(r => Folder(r.To) == Boot && Folder(r.From) != Boot)
            .Select(r => r.ToString()).ToList();
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Fact]
    public void Feature_folders_form_no_cycle_but_the_named_ones()
    {
        // An allowed pair is left out of the graph in both directions; what remains must be free
        // of cycles.
        var allowed = MutualFeatures.Select(m => Pair(m.A, m.B)).ToHashSet();
        var edges = GameReferences()
            .Select(r => (From: Folder(r.From), To: Folder(r.To), Ref: r))
            .Where(e => e.From != e.To && Features.Contains(e.From) && Features.Contains(e.To))
            .Where(e => !allowed.Contains(Pair(e.From, e.To)))
            .ToList();
        var graph = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToHashSet());

        var cycles = new List<string>();
        // References inside one folder were filtered out above, so a component of one folder is no
        // cycle; two or more folders in one component reach each other in a circle.
        foreach (var component in StronglyConnected(Features, graph).Where(c => c.Count > 1))
        {
            var inside = edges.Where(e => component.Contains(e.From) && component.Contains(e.To));
            cycles.Add($"[{string.Join(", ", component.Order())}] reach each other:\n  "
                + string.Join("\n  ", inside.GroupBy(e => (e.From, e.To))
                    .Select(g => $"{g.Key.From} -> {g.Key.To}: " + string.Join("; ", g.Take(5).Select(e => e.Ref.ToString()))
                        + (g.Count() > 5 ? $" (+{g.Count() - 5} more)" : ""))));
        }
        Assert.True(cycles.Count == 0, string.Join("\n", cycles));
    }

    [Fact]
    public void Every_named_cycle_is_still_a_cycle()
    {
        // A pair may stay on the list only while both directions occur; a stale entry would let a
        // new cycle between the two pass unnoticed.
        var pairs = GameReferences().Select(r => (Folder(r.From), Folder(r.To))).ToHashSet();
        var stale = MutualFeatures.Where(m => !pairs.Contains((m.A, m.B)) || !pairs.Contains((m.B, m.A)))
            .Select(m => $"{m.A} <-> {m.B} no longer reach each other: take the pair off the list").ToList();
        Assert.True(stale.Count == 0, string.Join("\n", stale));
    }

    [Fact]
    public void The_reader_sees_bodies_lambdas_and_generic_arguments()
    {
        // A known reference of each kind, so that a reader which sees nothing cannot pass the rules above.
        var sample = typeof(ArchitectureSample);
        // The lambda and the iterator of the sample keep their code in nested classes, so the
        // types are chosen by outermost type and not by the sample alone.
        var refs = Reference.Of(sample.Assembly.GetTypes().Where(t => Outermost(t) == sample)).Select(r => r.To).ToHashSet();
        Assert.Contains(typeof(World), refs);          // a property read in a body
        Assert.Contains(typeof(SceneObject), refs);    // a generic argument, captured by a lambda
        Assert.Contains(typeof(Log), refs);            // a static call inside an iterator
        Assert.Contains(typeof(System.ComponentModel.DescriptionAttribute), refs);
    }

    /// <summary>
    /// The scan walks the whole game, so its result is kept in _game and shared by the tests. It
    /// holds only references whose target is in the game assembly.
    /// </summary>
    private static IEnumerable<Reference> GameReferences() => _game ??= Reference.Of(Game).Where(r => r.To.Assembly == Game).ToList();
    private static List<Reference>? _game;

    /// <summary>
    /// Puts the two names in ordinal order, so (Puzzle, Progression) and (Progression, Puzzle) give
    /// the same key.
    /// </summary>
    private static (string, string) Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);

    /// <summary>
    /// The dot keeps out namespaces that merely begin with the same letters. A type with no
    /// namespace counts as ours unless its name starts with '&lt;', which no name written in C#
    /// source can.
    /// </summary>
    private static bool IsOurs(Type t) => t.Namespace is { } ns ? ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal) : !t.Name.StartsWith('<');

    /// <summary>The folder a type belongs to: its outermost type's namespace, sub-folders counted with their
    /// top folder (<c>Tessellink.Shell.Sound</c> is the shell).</summary>
    private static string Folder(Type t)
    {
        var ns = Outermost(t).Namespace ?? "";
        var parts = ns.Split('.');
        return parts.Length >= 2 ? parts[0] + "." + parts[1] : ns;
    }

    /// <summary>
    /// Closure and iterator classes are nested in the type that holds the method, so walking
    /// outwards credits their code to that type.
    /// </summary>
    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    private static List<HashSet<string>> StronglyConnected(IEnumerable<string> nodes, Dictionary<string, HashSet<string>> graph)
    {
        // Tarjan's algorithm over the few feature folders.
        var index = new Dictionary<string, int>();
        // While index is the order of first visit, low is the smallest index found reachable among
        // nodes still on the stack.
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<HashSet<string>>();
        void Visit(string v)
        {
            // The count is read before v is added, so the first node gets 0 and the next 1.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in graph.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // v closes a component only if it reaches nothing older on the stack. For a -> b -> a:
            // a has index 0 and b index 1, b's low drops to 0, so b returns here and a pops both.
            if (low[v] != index[v]) return;
            var component = new HashSet<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            result.Add(component);
        }
        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return result;
    }

    /// <summary>One type naming another, and where.</summary>
    private sealed record Reference(Type From, Type To, string Where)
    {
        public override string ToString() => $"{From.FullName} names {To.FullName} ({Where})";

        /// <summary>
        /// DeclaredOnly keeps inherited members with the type that declares them instead of
        /// repeating them in subtypes.
        /// </summary>
        private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
            | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        /// <summary>
        /// Keyed by the 16-bit value, in which two-byte opcodes are negative; BodyMembers builds
        /// its key in the same way.
        /// </summary>
        private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

        public static IEnumerable<Reference> Of(Assembly assembly) => Of(assembly.GetTypes());

        public static IEnumerable<Reference> Of(IEnumerable<Type> types)
        {
            var found = new HashSet<Reference>();
            foreach (var type in types) Collect(type, found);
            return found;
        }

        private static void Collect(Type type, HashSet<Reference> found)
        {
            var from = Outermost(type);
            // Splits a type into its parts and stores the outermost types. References of a type to
            // itself or its own nested classes are dropped.
            void Add(Type? t, string where)
            {
                foreach (var named in Named(t))
                    if (Outermost(named) != from) found.Add(new Reference(from, Outermost(named), where));
            }
            void Attributes(IEnumerable<CustomAttributeData> data, string where)
            {
                // Attributes are read as data, without creating them; a typeof argument counts as
                // a reference as well.
                foreach (var a in data)
                {
                    Add(a.AttributeType, where + " attribute");
                    foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                        if (arg.Value is Type t) Add(t, where + " attribute argument");
                }
            }

            Add(type.BaseType, "base type");
            foreach (var i in type.GetInterfaces()) Add(i, "interface");
            Attributes(type.GetCustomAttributesData(), "type");
            foreach (var f in type.GetFields(Declared)) { Add(f.FieldType, "field " + f.Name); Attributes(f.GetCustomAttributesData(), "field " + f.Name); }
            foreach (var p in type.GetProperties(Declared)) { Add(p.PropertyType, "property " + p.Name); Attributes(p.GetCustomAttributesData(), "property " + p.Name); }
            foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType, "event " + e.Name);
            // GetMethods leaves out constructors, so they are added; it does include property and
            // event accessors, whose bodies are read here.
            foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                var where = m.Name;
                if (m is MethodInfo mi) Add(mi.ReturnType, where + " return");
                Attributes(m.GetCustomAttributesData(), where);
                foreach (var p in m.GetParameters()) { Add(p.ParameterType, where + " parameter"); Attributes(p.GetCustomAttributesData(), where + " parameter"); }
                // Methods without a body, such as abstract ones, give only their signature and
                // attributes.
                if (m.GetMethodBody() is not { } body) continue;
                foreach (var l in body.LocalVariables) Add(l.LocalType, where + " local");
                foreach (var t in BodyReferences(m, body)) Add(t, where + " body");
            }
        }

        /// <summary>The types a method body's instructions name: the declaring types of the methods and fields
        /// they use, the types they create, cast to, box or load a token of.</summary>
        private static IEnumerable<Type> BodyReferences(MethodBase method, MethodBody body)
        {
            foreach (var member in BodyMembers(method, body))
            {
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        // In a call such as Make<T>() with no parameters of type T, the type
                        // argument may show up only here.
                        if (m.IsGenericMethod) foreach (var g in m.GetGenericArguments()) yield return g;
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        foreach (var p in m.GetParameters()) yield return p.ParameterType;
                        break;
                }
            }
        }

        /// <summary>Every method, constructor and field of every type of <paramref name="types"/> whose bodies use it,
        /// with the outermost type of the user.</summary>
        public static IEnumerable<(Type User, string Method, MemberInfo Used)> Uses(IEnumerable<Type> types)
        {
            // Method is the name of the body that holds the use: for an iterator that is MoveNext,
            // while User still names the type it was written in.
            foreach (var type in types)
                foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                    if (m.GetMethodBody() is { } body)
                        foreach (var used in BodyMembers(m, body))
                            yield return (Outermost(type), m.Name, used);
        }

        /// <summary>The members a method body's instructions name (methods, fields, types, tokens).</summary>
        private static IEnumerable<MemberInfo> BodyMembers(MethodBase method, MethodBody body)
        {
            var il = body.GetILAsByteArray();
            if (il == null) yield break;
            var module = method.Module;
            // Tokens in generic code may refer to type parameters, which ResolveMember can only
            // resolve with the arguments of the type and method around them.
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            int at = 0;
            while (at < il.Length)
            {
                // A one-byte opcode is its own key. After the prefix 0xFE a second byte follows:
                // FE 01 becomes 0xFE01, which is -511 as a short.
                short value = il[at++];
                if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
                var op = OpCodesByValue[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineMethod:
                    case OperandType.InlineField:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                        var token = BitConverter.ToInt32(il, at);
                        // Moves past the token before resolving it, so a token that cannot be
                        // resolved is skipped and reading goes on at the next instruction.
                        at += 4;
                        MemberInfo? member = null;
                        try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                        catch (ArgumentException) { }
                        catch (BadImageFormatException) { }
                        if (member != null) yield return member;
                        break;
                    case OperandType.InlineSwitch:
                        // The operand is a count and then that many 4-byte targets: 3 targets take
                        // 4 + 4 * 3 = 16 bytes.
                        at += 4 + 4 * BitConverter.ToInt32(il, at);
                        break;
                    default:
                        at += Size(op.OperandType);
                        break;
                }
            }
        }

        /// <summary>
        /// Operand lengths in bytes. They must be exact: after one wrong length, operand bytes
        /// would be read as opcodes. The default of 4 covers long branches, 32-bit integers and
        /// floats, strings and signatures.
        /// </summary>
        private static int Size(OperandType operand) => operand switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            _ => 4,
        };

        /// <summary>A type and everything it is made of: element types and generic arguments.</summary>
        private static IEnumerable<Type> Named(Type? t)
        {
            if (t == null || t.IsGenericParameter) yield break;
            // Arrays, by-ref types and pointers give their element type alone.
            if (t.HasElementType) { foreach (var e in Named(t.GetElementType())) yield return e; yield break; }
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments()) foreach (var n in Named(a)) yield return n;
                // Constructed types collapse to their definition: Dictionary<string, World[]>
                // gives string, World and then Dictionary<,>.
                t = t.GetGenericTypeDefinition();
            }
            yield return t;
        }
    }
}

/// <summary>A type naming others in each of the ways the architecture test must see.</summary>
internal sealed class ArchitectureSample
{
    /// <summary>
    /// The members of this class feed the assertions of the reader test: the attribute and World
    /// here, a captured list of SceneObject in the lambda and Log in the iterator. Removing one of
    /// these uses makes that test fail.
    /// </summary>
    [System.ComponentModel.Description("sample")]
    public static string Body() => World.Current?.ToString() ?? "";
    public static Func<int> Lambda() { var list = new List<SceneObject>(); return () => list.Count; }
    public static IEnumerable<int> Iterator() { Log.Info("sample"); yield return 1; }
}
