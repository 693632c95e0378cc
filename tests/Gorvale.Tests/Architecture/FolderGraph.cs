/*
 * Finds out by reflection which folders of the game use which, and where its code makes certain
 * calls. BodyMembers walks a method's IL and resolves the members it names; BodyTypes turns these
 * into types, and Referenced adds the types in signatures. Of and Uses map those types to folders
 * through FolderOf. StaticReads and SceneSearches work on the members directly, since they look
 * for particular calls and not for types.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Gorvale.Tests.Architecture;

/// <summary>
/// Which subsystem folder of the game uses which: for every type of the game assembly, the types it
/// names in its signatures and in its method bodies (read from the IL), grouped by namespace. A folder
/// is the namespace's first segment under "Gorvale" (Gorvale.Core is core/).
/// </summary>
public sealed class FolderGraph
{
    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, the same form BodyMembers computes, so two-byte
    /// opcodes have negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Folder to folder, with one example "UsingType -> UsedType" for each edge.</summary>
    public Dictionary<(string from, string to), string> Edges { get; } = new();

    public static FolderGraph Of(Assembly assembly)
    {
        var graph = new FolderGraph();
        foreach (var type in assembly.GetTypes())
        {
            // Null means the type lies outside the game's folders, so it neither starts nor ends
            // an edge.
            string? from = FolderOf(type);
            if (from == null) continue;
            foreach (var used in Referenced(type))
            {
                string? to = FolderOf(used);
                if (to == null || to == from) continue;
                // TryAdd keeps the first example found for a pair and ignores later ones; Uses
                // gives the full list.
                graph.Edges.TryAdd((from, to), Name(type) + " -> " + Name(used));
            }
        }
        return graph;
    }

    /// <summary>Every "UsingType -> UsedType" behind the edge from one folder to another.</summary>
    public static List<string> Uses(Assembly assembly, string from, string to)
    {
        // The set drops repeats and gives an order that does not depend on reflection.
        var uses = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (FolderOf(type) != from) continue;
            foreach (var used in Referenced(type))
                if (FolderOf(used) == to) uses.Add(Name(type) + " -> " + Name(used));
        }
        return uses.ToList();
    }

    /// <summary>
    /// Every place game code reads a persistent manager's static <c>instance</c> or listens to a static
    /// event of the game, as "Caller.Method -> Member": those are for the host's outside callers only.
    /// </summary>
    public static List<string> StaticReads(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            // Only context is exempt as a caller; a type for which FolderOf gives null is still
            // scanned.
            if (FolderOf(type) == "context") continue;
            // GetMethods includes property and event accessors but not constructors, which are
            // added here together with static ones.
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                foreach (var member in BodyMembers(m))
                {
                    // In IL, reading a static property is a call to its getter, and subscribing to
                    // an event is a call to add_ or remove_, so static methods declared by game
                    // types are all that need checking.
                    if (member is not MethodInfo { IsStatic: true } called || called.DeclaringType == null || FolderOf(called.DeclaringType) == null) continue;
                    bool instance = called.Name == "get_instance";
                    bool listens = called.Name.StartsWith("add_", StringComparison.Ordinal) || called.Name.StartsWith("remove_", StringComparison.Ordinal);
                    if (instance || listens) found.Add(Name(type) + "." + m.Name + " -> " + Name(called.DeclaringType) + "." + called.Name);
                }
        }
        return found.ToList();
    }

    /// <summary>
    /// Every call in game code that searches the loaded scenes (the world's or a scene's <c>Find</c>,
    /// <c>FindObjectOfType</c>, <c>FindObjectsOfType</c>, <c>FindWithTag</c>), as "Caller.Method -> World.Find", by folder.
    /// </summary>
    public static Dictionary<string, List<string>> SceneSearches(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            string? folder = FolderOf(type);
            if (folder == null) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                foreach (var member in BodyMembers(m))
                {
                    if (member is not MethodInfo called || !IsSceneSearch(called)) continue;
                    if (!found.TryGetValue(folder, out var list)) found[folder] = list = new();
                    // A list and not a set: two searches in one method count twice, which matters
                    // to callers that compare the count with a limit.
                    list.Add(Name(type) + "." + m.Name + " -> " + called.DeclaringType!.Name + "." + called.Name);
                }
        }
        return found;
    }

    /// <summary>
    /// The "or" patterns bind to the name alone, so the type must be World for all four. A generic
    /// call has the same Name as its definition and matches too.
    /// </summary>
    private static bool IsSceneSearch(MethodInfo m) =>
        (m.DeclaringType == typeof(Gorvale.Engine.Scenes.World) && m.Name is "Find" or "FindObjectOfType" or "FindObjectsOfType" or "FindWithTag")
        || (m.DeclaringType == typeof(Gorvale.Engine.Scenes.Scene) && m.Name == "Find");

    /// <summary>The folder of a game type (nested and generated types count as their outer type's); null outside the game.</summary>
    public static string? FolderOf(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        string? ns = type.Namespace;
        // The dot is part of the prefix, so a type directly in namespace Gorvale has no folder.
        if (ns == null || !ns.StartsWith("Gorvale.", StringComparison.Ordinal) || ns.StartsWith("Gorvale.Engine", StringComparison.Ordinal)) return null;
        // The namespace alone is not enough, because other assemblies such as the tests also use
        // names beginning with Gorvale.
        if (type.Assembly.GetName().Name != "Gorvale") return null;
        string rest = ns["Gorvale.".Length..];
        int dot = rest.IndexOf('.');
        // Keeps the first segment only and lowers its case, so Gorvale.Core and anything below it
        // give "core".
        return (dot < 0 ? rest : rest[..dot]).ToLowerInvariant();
    }

    /// <summary>Mutual pairs, each once, as "a <-> b".</summary>
    public List<string> MutualPairs() =>
        Edges.Keys.Where(e => string.CompareOrdinal(e.from, e.to) < 0 && Edges.ContainsKey((e.to, e.from)))
            .Select(e => e.from + " <-> " + e.to).OrderBy(s => s, StringComparer.Ordinal).ToList();

    private static string Name(Type t) => (t.IsNested ? t.DeclaringType!.Name + "." : "") + t.Name;

    /// <summary>
    /// Collects each type once, with generics taken apart, from the type's own declarations and
    /// bodies. Nested types are not followed, since GetTypes hands them to the callers as types of
    /// their own.
    /// </summary>
    private static IEnumerable<Type> Referenced(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            // Arrays, by-reference types and pointers are unwrapped first, so T[] becomes T and is
            // then dropped as a type parameter.
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericParameter) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                // Dictionary<string, Foo[]> adds string, Foo and the open Dictionary<,>, so a game
                // type is found however deep it sits in the arguments.
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }
        Add(type.BaseType);
        // This includes interfaces inherited from the base type, so a class counts as using those
        // as well.
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(all)) Add(f.FieldType);
        foreach (var p in type.GetProperties(all)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(all)) Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var t in BodyTypes(m)) Add(t);
        }
        return found;
    }

    // Types named by the method body's instructions: calls, field accesses, casts, allocations, tokens.
    private static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        foreach (var member in BodyMembers(method))
        {
            switch (member)
            {
                case Type t: yield return t; break;
                case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                case MethodBase m:
                    // A call counts as a use of the declaring type, the return type and any
                    // generic arguments; the parameter types of the called method are not added.
                    yield return m.DeclaringType!;
                    if (m is MethodInfo mi) yield return mi.ReturnType;
                    if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                    break;
            }
        }
    }

    private static IEnumerable<MemberInfo> BodyMembers(MethodBase method)
    {
        byte[]? il;
        // Abstract and extern methods have no body and give null, which ends the sequence empty.
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { yield break; }
        if (il == null) yield break;
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, and ResolveMember needs the
        // arguments of both type and method to resolve them.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // The byte 0xFE announces a two-byte opcode: FE 01 becomes 0xFE01, which as a short is
            // -511.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // The operand length must be exact, or the walk would take operand bytes for opcodes
            // from there on. A switch holds a count and then four bytes per target, so three
            // targets take 4 + 12 = 16 bytes.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            // Strings and signatures are four-byte tokens too, but they name no member and are
            // only stepped over.
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, i);
                MemberInfo? member = null;
                // A token that cannot be resolved is left out and the walk continues. The yield
                // stands after the try because C# forbids it inside one that has a catch.
                try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { }
                if (member != null) yield return member;
            }
            i += size;
        }
    }
}
