/*
 * Holds the game's assembly and sources to its folder layering. FolderGraph reads the compiled
 * assembly, and the tests compare its edges, static reads and scene searches with the tables kept
 * here. The edge graph is built once and shared by the tests on allowed uses and on cycles.
 * StronglyConnected finds the loops and has a small test of its own. The namespace test reads the
 * source files instead, since the graph treats namespaces as folders and so depends on the two
 * agreeing.
 */
using Gorvale.Core;

namespace Gorvale.Tests.Architecture;

/// <summary>Which subsystem folder of the game may use which; the README's layout section explains the table.</summary>
public sealed class FolderBoundaryTests
{
    /// <summary>
    /// Spread into the rows of the higher folders below; among themselves these five may use at
    /// most kinds.
    /// </summary>
    private static readonly string[] Base = { "kinds", "services", "audio", "fx", "input" };
    private static readonly string[] Level = { "core", "poops", "levelworld" };
    /// <summary>
    /// Each screen's row contains this whole list, itself included, which has no effect because the
    /// graph records no edge within a folder.
    /// </summary>
    private static readonly string[] Screens = { "saves", "menus", "map", "cosmetics", "hints", "endgame", "workshop" };

    /// <summary>Folder to the folders it may use. Every folder may use context/, the composition root, and context/ may name every seam.</summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["kinds"] = [],
        ["services"] = [],
        ["audio"] = ["kinds"],
        ["fx"] = ["kinds"],
        ["input"] = ["kinds"],
        ["flow"] = [.. Base],
        ["levelworld"] = [.. Base, "flow"],
        ["core"] = [.. Base, "flow", "levelworld", "poops"],
        ["poops"] = [.. Base, "flow", "levelworld", "core"],
        // Screens sit on the level and on each other; the cycle test keeps two screens from using each other.
        ["saves"] = [.. Base, "flow", .. Level, .. Screens],
        ["menus"] = [.. Base, "flow", .. Level, .. Screens, "analytics"],
        ["map"] = [.. Base, "flow", .. Level, .. Screens],
        ["cosmetics"] = [.. Base, "flow", .. Level, .. Screens],
        ["hints"] = [.. Base, "flow", .. Level, .. Screens],
        ["endgame"] = [.. Base, "flow", .. Level, .. Screens],
        ["workshop"] = [.. Base, "flow", .. Level, .. Screens],
        ["sandbox"] = [.. Base, "flow"],
        // The analytics manager reads the build's environment; the menu's consent question answers it.
        ["analytics"] = [.. Base, "core"],
        ["context"] = [],
    };

    // The level's rules hold their poops and a poop calls the level it is in: one subsystem over two folders.
    private static readonly string[][] KnownCycles = { new[] { "core", "poops" } };

    private static readonly FolderGraph Graph = FolderGraph.Of(typeof(GameManager).Assembly);

    [Fact]
    public void Every_folder_uses_only_the_folders_it_may()
    {
        // Must come before the lookup below, which would throw on a folder without a row. Folders
        // are taken from the edges, so a new one is noticed once it uses another or is used.
        var unknown = Graph.Edges.Keys.SelectMany(e => new[] { e.from, e.to }).Distinct().Where(f => !Allowed.ContainsKey(f)).ToList();
        Assert.True(unknown.Count == 0, "Folders missing from the table of allowed uses: " + string.Join(", ", unknown));
        // Edges to or from context pass in both directions. As an example, menus to analytics is
        // in the table and passes, while map to analytics would be listed with its sample use.
        var wrong = Graph.Edges
            .Where(e => e.Key.to != "context" && e.Key.from != "context" && !Allowed[e.Key.from].Contains(e.Key.to))
            .Select(e => e.Key.from + " -> " + e.Key.to + " (" + e.Value + ")")
            .OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.True(wrong.Count == 0, "Uses across folders that the layering does not allow; move the seam to the lower folder instead:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void No_two_folders_depend_on_each_other_beyond_the_known_cycle()
    {
        // Context may name every folder and be named by every folder, so keeping it would join
        // otherwise separate folders into one big loop.
        var edges = Graph.Edges.Keys.Where(e => e.from != "context" && e.to != "context").ToList();
        // Sorting the names makes the order they are written in irrelevant. The match is on the
        // whole set: if map joined the known loop, the key would be "core map poops", not "core
        // poops", and the test would fail.
        var known = KnownCycles.Select(c => string.Join(" ", c.OrderBy(x => x, StringComparer.Ordinal))).ToHashSet();
        // Each folder outside a loop forms a component of one, which is dropped.
        var cycles = StronglyConnected(edges)
            .Where(c => c.Count > 1)
            .Select(c => string.Join(" ", c.OrderBy(x => x, StringComparer.Ordinal)))
            .Where(c => !known.Contains(c))
            .ToList();
        // The joined names are split again to pick the edges with both ends in the same loop, so
        // the message shows what to cut.
        Assert.True(cycles.Count == 0, "Folders that use each other, directly or round a loop: " + string.Join("; ", cycles)
            + "\nExamples:\n" + string.Join("\n", Graph.Edges.Where(e => cycles.Any(c => c.Split(' ').Contains(e.Key.from) && c.Split(' ').Contains(e.Key.to))).Select(e => e.Key.from + " -> " + e.Key.to + " (" + e.Value + ")")));
    }

    [Fact]
    public void Game_code_reads_no_static_instance_and_listens_to_no_static_event()
    {
        var reads = FolderGraph.StaticReads(typeof(GameManager).Assembly);
        Assert.True(reads.Count == 0, "Ask the world's GameContext (or a reference declared in the scene) instead:\n" + string.Join("\n", reads));
    }

    [Fact]
    public void Only_the_persistent_manager_base_keeps_a_static_instance()
    {
        // DeclaredOnly judges a class by what it declares itself, so deriving from the persistent
        // base is not reported.
        const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        // The exemption for generic definitions covers only a property, such as the base's own; a
        // static field named instance is reported on any type.
        var guards = typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.GetField("instance", statics) != null || (t.GetProperty("instance", statics) != null && !t.IsGenericTypeDefinition))
            .Select(t => t.FullName).ToList();
        Assert.True(guards.Count == 0, "Derive from PersistentManager<T> instead of keeping a static instance: " + string.Join(", ", guards));
    }

    /// <summary>
    /// The most scene searches each folder may make. A component gets its collaborators from references
    /// its scene declares or from its world's context; lower a figure when a search goes, never raise it.
    /// </summary>
    private static readonly Dictionary<string, int> SceneSearchCeiling = new()
    {
        // A heavy poop passes through every fragile plank; a fly is made under the level's vermin.
        ["poops"] = 2,
        // A save slot asks whether any slot of the panel is busy.
        ["saves"] = 1,
    };

    [Fact]
    public void No_folder_searches_the_scenes_more_often_than_its_ceiling()
    {
        var searches = FolderGraph.SceneSearches(typeof(GameManager).Assembly);
        // A folder without a row has a ceiling of 0, so its first search fails the test; poops,
        // with a ceiling of 2, fails at the third.
        var over = searches
            .Where(f => f.Value.Count > SceneSearchCeiling.GetValueOrDefault(f.Key))
            .OrderBy(f => f.Key, StringComparer.Ordinal)
            .Select(f => f.Key + ": " + f.Value.Count + " searches, ceiling " + SceneSearchCeiling.GetValueOrDefault(f.Key) + "\n  " + string.Join("\n  ", f.Value.OrderBy(s => s, StringComparer.Ordinal)))
            .ToList();
        Assert.True(over.Count == 0, "Declare a reference in the scene or ask the world's GameContext instead of searching:\n" + string.Join("\n", over));
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        // The sources are found relative to the content folder: up to its parent, then down into
        // src/Gorvale.
        var root = Path.Combine(Path.GetDirectoryName(Gorvale.Tests.Core.GameHarness.ContentFolder)!, "src", "Gorvale");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            // Build output under bin and obj holds generated C# files that follow no folder.
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal)) continue;
            var folder = Path.GetDirectoryName(relative)!;
            // Reads lazily and stops at the first line that starts with the keyword in column one;
            // an indented declaration is not seen.
            var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            // A file directly in the root must declare plain Gorvale. Below it, separators become
            // dots, and the comparison ignores case, so core/ matches Gorvale.Core.
            var expected = folder.Length == 0 ? "Gorvale" : "Gorvale." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var actual = line?["namespace ".Length..].TrimEnd(';', ' ');
            if (!string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase)) wrong.Add(relative + ": " + (actual ?? "no namespace"));
        }
        Assert.True(wrong.Count == 0, "Files whose namespace does not follow their folder:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_cycle_check_sees_a_loop_round_three_folders()
    {
        // The edge from c to d leads out of the loop and not back, so d must end up alone.
        var loop = StronglyConnected(new[] { ("a", "b"), ("b", "c"), ("c", "a"), ("c", "d") });
        Assert.Contains(loop, c => c.Count == 3);
        Assert.DoesNotContain(loop, c => c.Contains("d") && c.Count > 1);
    }

    // Tarjan's strongly connected components.
    private static List<List<string>> StronglyConnected(IEnumerable<(string from, string to)> edges)
    {
        // Every folder gets an entry, even one that is only used, so the lookup in Visit cannot
        // miss.
        var next = new Dictionary<string, List<string>>();
        foreach (var (from, to) in edges)
        {
            if (!next.TryGetValue(from, out var list)) next[from] = list = new();
            list.Add(to);
            next.TryAdd(to, new());
        }
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        void Visit(string v)
        {
            // The count is read before the entry is added, so folders are numbered 0, 1, 2 in the
            // order of discovery.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                // A folder already visited but off the stack belongs to a finished component and
                // must not lower the value. In a, b, c, a the numbers are 0, 1, 2; c sees a on the
                // stack and takes 0, which passes back to b and a.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Only the first folder reached in a component keeps its own number; the others stay
            // on the stack for it to collect.
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            result.Add(component);
        }
        // One start may not reach every folder, so each one still unnumbered starts a walk of its
        // own.
        foreach (var v in next.Keys.ToList()) if (!index.ContainsKey(v)) Visit(v);
        return result;
    }
}
