namespace Trailbreaker.Game.Tests.Packaging;

/// <summary>The clone the tests were built from: the source files and scripts that packaging uses.</summary>
static class Repository
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Trailbreaker.slnx")) && File.Exists(Path.Combine(dir.FullName, "scripts", "package.sh")))
                return dir.FullName;
        throw new InvalidOperationException($"the tests in {AppContext.BaseDirectory} were not built inside a clone of the game");
    }

    public static string IconFolder => Path.Combine(Root, "src", "Game", "assets", "icon");
}
