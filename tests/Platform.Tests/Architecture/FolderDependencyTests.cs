using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Trailbreaker.Platform.Core;
using Xunit.Abstractions;

namespace Trailbreaker.Platform.Tests.Architecture;

/// <summary>
/// The platform's folders form layers: a folder may use the ones below it, never one that uses it back, and
/// nothing in the platform knows the game. Read from the compiled assembly, so a use hidden in a method body
/// counts as much as one in a signature.
/// </summary>
public class FolderDependencyTests
{
    const string Root = "Trailbreaker.Platform";
    static readonly Assembly platform = typeof(Engine).Assembly;
    readonly ITestOutputHelper output;

    public FolderDependencyTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The folder a platform type lives in, from its namespace; null for types outside the platform.</summary>
    static string? FolderOf(Type t)
    {
        var ns = t.Namespace;
        if (ns == null || t.Assembly != platform) return null;
        if (ns == Root) return "(root)";
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(Root.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Folder → folder, with one type-level use that makes the edge (for the failure message).</summary>
    static Dictionary<(string From, string To), string> FolderEdges()
    {
        var edges = new Dictionary<(string, string), string>();
        foreach (var type in platform.GetTypes())
        {
            if (FolderOf(type) is not { } from) continue;
            foreach (var used in TypeReferences.Of(type))
            {
                if (FolderOf(used) is not { } to || to == from) continue;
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
    internal static List<List<string>> Cycles(IEnumerable<(string From, string To)> edges)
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

    [Theory]
    [InlineData("A>B B>C", "")]
    [InlineData("A>B B>A", "A,B")]
    [InlineData("A>B B>C C>A D>A", "A,B,C")]
    [InlineData("A>B B>A C>D D>C A>C", "A,B|C,D")]
    public void Cycles_are_found_wherever_they_close(string graph, string expected)
    {
        var edges = graph.Split(' ').Select(e => (e.Split('>')[0], e.Split('>')[1]));
        var found = string.Join("|", Cycles(edges).Select(g => string.Join(",", g)).Order(StringComparer.Ordinal));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void The_platform_folders_depend_on_each_other_without_cycles()
    {
        var edges = FolderEdges();
        output.WriteLine(Matrix(edges));

        // The reader sees calls inside method bodies, lambdas included, not just signatures.
        Assert.Contains(("Hosting", "Rendering"), edges.Keys);
        Assert.Contains(("UI", "Input"), edges.Keys);
        Assert.Contains(("Vehicles", "Physics"), edges.Keys);

        var cycles = Cycles(edges.Keys);
        var message = new StringBuilder();
        foreach (var group in cycles)
        {
            message.AppendLine("These folders use each other: " + string.Join(", ", group));
            foreach (var ((from, to), example) in edges.Where(e => group.Contains(e.Key.From) && group.Contains(e.Key.To)))
                message.AppendLine($"  {from} -> {to}: {example}");
        }
        Assert.True(cycles.Count == 0, message.ToString());
    }

    [Fact]
    public void The_platform_never_refers_to_the_game()
    {
        var references = platform.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(references, n => n == "Trailbreaker" || n!.StartsWith("Trailbreaker.Game", StringComparison.Ordinal));

        // Its internals are open to the test assemblies only: what the game needs is public.
        var friends = platform.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).ToList();
        Assert.All(friends, f => Assert.EndsWith(".Tests", f));
    }

    static string Matrix(Dictionary<(string From, string To), string> edges)
    {
        var folders = edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal).ToList();
        var sb = new StringBuilder();
        sb.Append($"{"uses →",-10}");
        foreach (var f in folders) sb.Append($"{f,-10}");
        sb.AppendLine();
        foreach (var from in folders)
        {
            sb.Append($"{from,-10}");
            foreach (var to in folders)
                sb.Append($"{(from == to ? "·" : edges.ContainsKey((from, to)) ? "x" : ""),-10}");
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
