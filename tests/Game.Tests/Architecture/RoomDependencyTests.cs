using System.Text;
using Trailbreaker.Game.Run;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Architecture;

/// <summary>
/// The game's feature rooms use each other as ARCHITECTURE.md's matrix shows, and never in a circle: changing a
/// room should mean reading that room and the ones beneath it, not the whole game. Read from the compiled game.
/// </summary>
public class RoomDependencyTests
{
    const string Root = "Trailbreaker.Game";
    static readonly string[] layers = ["Levels", "Audio", "Run", "Ui", "Vehicles", "Ads", "Records", "Menus", "EndScreens", "Garage", "Driving", "Boot", "Benches", "(root)"];
    readonly ITestOutputHelper output;

    public RoomDependencyTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_rooms_use_each_other_as_the_architecture_page_shows_and_without_cycles()
    {
        var game = typeof(SaveKeys).Assembly;
        var edges = FolderDependencies.Edges(game, Root);
        output.WriteLine(FolderDependencies.Matrix(edges, layers));

        var cycles = FolderDependencies.Cycles(edges.Keys);
        var message = new StringBuilder();
        foreach (var group in cycles)
        {
            message.AppendLine("These rooms use each other: " + string.Join(", ", group));
            foreach (var ((from, to), example) in edges.Where(e => group.Contains(e.Key.From) && group.Contains(e.Key.To)))
                message.AppendLine($"  {from} -> {to}: {example}");
        }
        Assert.True(cycles.Count == 0, message.ToString());

        var documented = FolderDependencies.DocumentedMatrix(FolderDependencies.ArchitecturePage(), "The game's rooms");
        var differences = FolderDependencies.Differences(edges, documented);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }
}
