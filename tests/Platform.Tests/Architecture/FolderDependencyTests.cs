using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Trailbreaker.Platform.Core;
using Xunit.Abstractions;

namespace Trailbreaker.Platform.Tests.Architecture;

/// <summary>
/// The platform's folders form layers: a folder may use the ones below it, never one that uses it back, and
/// nothing in the platform knows the game. Read from the compiled assembly, so a use hidden in a method body
/// counts as much as one in a signature, and held to the matrix ARCHITECTURE.md shows.
/// </summary>
public class FolderDependencyTests
{
    const string Root = "Trailbreaker.Platform";
    static readonly Assembly platform = typeof(Engine).Assembly;
    static readonly string[] layers = ["Core", "Storage", "Physics", "Vehicles", "Input", "UI", "Rendering", "Audio", "Ads", "Hosting"];
    readonly ITestOutputHelper output;

    public FolderDependencyTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData("A>B B>C", "")]
    [InlineData("A>B B>A", "A,B")]
    [InlineData("A>B B>C C>A D>A", "A,B,C")]
    [InlineData("A>B B>A C>D D>C A>C", "A,B|C,D")]
    public void Cycles_are_found_wherever_they_close(string graph, string expected)
    {
        var edges = graph.Split(' ').Select(e => (e.Split('>')[0], e.Split('>')[1]));
        var found = string.Join("|", FolderDependencies.Cycles(edges).Select(g => string.Join(",", g)).Order(StringComparer.Ordinal));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void The_documented_matrix_is_read_cell_by_cell()
    {
        const string page = "# Page\n## Rooms\nSome words.\n\n| uses → | A | B | C |\n|---|:-:|:-:|:-:|\n| A |  | x |  |\n| B |  |  |  |\n| C | x | x |  |\n\nAfter.\n";
        Assert.Equal(new HashSet<(string, string)> { ("A", "B"), ("C", "A"), ("C", "B") }, FolderDependencies.DocumentedMatrix(page, "Rooms"));
        Assert.Throws<InvalidOperationException>(() => FolderDependencies.DocumentedMatrix(page, "Missing"));
    }

    [Fact]
    public void The_platform_folders_use_each_other_as_the_architecture_page_shows()
    {
        var edges = FolderDependencies.Edges(platform, Root);
        output.WriteLine(FolderDependencies.Matrix(edges, layers));

        // The reader sees calls inside method bodies, lambdas included, not just signatures.
        Assert.Contains(("Hosting", "Rendering"), edges.Keys);
        Assert.Contains(("UI", "Input"), edges.Keys);
        Assert.Contains(("Vehicles", "Physics"), edges.Keys);

        var cycles = FolderDependencies.Cycles(edges.Keys);
        var message = new StringBuilder();
        foreach (var group in cycles)
        {
            message.AppendLine("These folders use each other: " + string.Join(", ", group));
            foreach (var ((from, to), example) in edges.Where(e => group.Contains(e.Key.From) && group.Contains(e.Key.To)))
                message.AppendLine($"  {from} -> {to}: {example}");
        }
        Assert.True(cycles.Count == 0, message.ToString());

        var documented = FolderDependencies.DocumentedMatrix(FolderDependencies.ArchitecturePage(), "The platform's folders");
        var differences = FolderDependencies.Differences(edges, documented);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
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
}
