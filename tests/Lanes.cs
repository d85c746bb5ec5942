using System.Reflection;

namespace Trailbreaker.Tests;

/// <summary>
/// The lanes a test may be put in with <c>[Trait(Lane.Trait, Lane.Slow)]</c> and the like, shared by both test projects.
/// CI runs every lane; a developer's loop can leave out the slow ones with <see cref="QuickFilter"/>
/// (<c>dotnet test --filter "Lane!=Slow&amp;Lane!=Process&amp;Lane!=Window"</c>). A test in no lane is quick.
/// </summary>
public static class Lane
{
    public const string Trait = "Lane";

    /// <summary>The long studies: every vehicle or every level driven for seconds of game time.</summary>
    public const string Slow = "Slow";

    /// <summary>Tests that start the game as a process of its own.</summary>
    public const string Process = "Process";

    /// <summary>Tests that open a real window (<see cref="WindowFactAttribute"/>, <see cref="WindowTheoryAttribute"/>).</summary>
    public const string Window = "Window";

    /// <summary>The quick lane: everything but the three above.</summary>
    public const string QuickFilter = "Lane!=Slow&Lane!=Process&Lane!=Window";
}

/// <summary>A test that opens a window but is not in the window lane would open one in the quick lane.</summary>
public class LaneTests
{
    [Fact]
    public void Every_window_test_is_in_the_window_lane()
    {
        static IEnumerable<string> Lanes(MemberInfo m) =>
            m.CustomAttributes.Where(a => a.AttributeType == typeof(TraitAttribute) && (string?)a.ConstructorArguments[0].Value == Lane.Trait)
                .Select(a => (string)a.ConstructorArguments[1].Value!);
        var missing = Assembly.GetExecutingAssembly().GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<WindowFactAttribute>() != null || m.GetCustomAttribute<WindowTheoryAttribute>() != null)
            .Where(m => !Lanes(m).Concat(Lanes(m.DeclaringType!)).Contains(Lane.Window))
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}")
            .ToList();
        Assert.True(missing.Count == 0, "window tests outside the window lane: " + string.Join(", ", missing));
    }
}
