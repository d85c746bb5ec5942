using System.Reflection;
using System.Text;

namespace Trailbreaker.Tests;

/// <summary>
/// The folders of an assembly (one namespace each) and which of them use which, read from the compiled code, for
/// the architecture tests of both test projects. The allowed uses are the matrix ARCHITECTURE.md shows a reader,
/// so the page and the code cannot drift apart: a use the page does not show fails, and so does a cross the code
/// no longer needs.
/// </summary>
static class FolderDependencies
{
    /// <summary>The folder a type lives in, from its namespace: the first name after the root; "(root)" for the root itself.</summary>
    public static string? FolderOf(Type t, Assembly assembly, string root)
    {
        var ns = t.Namespace;
        if (ns == null || t.Assembly != assembly) return null;
        if (ns == root) return "(root)";
        if (!ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(root.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Folder → folder, with one type-level use that makes the edge (for the failure message).</summary>
    public static Dictionary<(string From, string To), string> Edges(Assembly assembly, string root)
    {
        var edges = new Dictionary<(string, string), string>();
        foreach (var type in assembly.GetTypes())
        {
            if (FolderOf(type, assembly, root) is not { } from) continue;
            foreach (var used in TypeReferences.Of(type))
            {
                if (FolderOf(used, assembly, root) is not { } to || to == from) continue;
                edges.TryAdd((from, to), $"{Outer(type).Name} uses {Outer(used).Name}");
            }
        }
        return edges;
    }

    static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Groups of nodes that reach each other (Tarjan's strongly connected components), largest first.</summary>
    public static List<List<string>> Cycles(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, List<string>>();
        foreach (var (a, b) in edges)
        {
            if (!next.TryGetValue(a, out var list)) next[a] = list = new List<string>();
            list.Add(b);
            next.TryAdd(b, new List<string>());
        }
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                    low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            if (group.Count > 1) groups.Add(group.Order(StringComparer.Ordinal).ToList());
        }
        foreach (var v in next.Keys.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return groups.OrderByDescending(g => g.Count).ToList();
    }

    /// <summary>
    /// The "row uses column" table under a heading of a markdown page: the first table after the heading, its
    /// header row naming the columns and each row starting with its folder; an "x" in a cell is a use.
    /// </summary>
    public static HashSet<(string From, string To)> DocumentedMatrix(string markdown, string heading)
    {
        var lines = markdown.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var at = lines.FindIndex(l => l.StartsWith("#", StringComparison.Ordinal) && l.TrimStart('#').Trim() == heading);
        if (at < 0) throw new InvalidOperationException($"no heading \"{heading}\"");
        var table = lines.Skip(at + 1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).ToList();
        if (table.Count < 3) throw new InvalidOperationException($"no table under \"{heading}\"");
        static string[] Cells(string row) => row.Trim().Trim('|').Split('|').Select(c => c.Trim().Trim('`')).ToArray();
        var columns = Cells(table[0]);
        var uses = new HashSet<(string, string)>();
        foreach (var row in table.Skip(2))
        {
            var cells = Cells(row);
            for (var c = 1; c < cells.Length && c < columns.Length; c++)
                if (cells[c] == "x") uses.Add((cells[0], columns[c]));
        }
        return uses;
    }

    /// <summary>ARCHITECTURE.md at the top of the clone the tests were built from.</summary>
    public static string ArchitecturePage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trailbreaker.slnx")))
                return File.ReadAllText(Path.Combine(dir.FullName, "ARCHITECTURE.md"));
        throw new FileNotFoundException("ARCHITECTURE.md: no Trailbreaker.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>What the code uses against what the page shows, one line per difference; empty when they agree.</summary>
    public static List<string> Differences(Dictionary<(string From, string To), string> actual, HashSet<(string From, string To)> documented)
    {
        var problems = new List<string>();
        foreach (var ((from, to), example) in actual.Where(e => !documented.Contains(e.Key)).OrderBy(e => e.Key))
            problems.Add($"{from} uses {to} ({example}), which the matrix does not show");
        foreach (var (from, to) in documented.Where(d => !actual.ContainsKey(d)).Order())
            problems.Add($"the matrix shows {from} using {to}, which the code no longer does");
        return problems;
    }

    /// <summary>The edges as a table in the page's own form, to paste when the change is meant.</summary>
    public static string Matrix(Dictionary<(string From, string To), string> edges, IReadOnlyList<string> order)
    {
        var folders = order.Concat(edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal))
            .Distinct().ToList();
        var sb = new StringBuilder("| uses → |");
        foreach (var f in folders) sb.Append($" {f} |");
        sb.AppendLine().Append("|---|");
        foreach (var _ in folders) sb.Append(":---:|");
        sb.AppendLine();
        foreach (var from in folders)
        {
            sb.Append($"| {from} |");
            foreach (var to in folders) sb.Append(edges.ContainsKey((from, to)) ? " x |" : "  |");
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
