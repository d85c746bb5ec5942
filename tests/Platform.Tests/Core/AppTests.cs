/*
 * Pins down the text and paths that App works out: a commit from the informational version, a
 * one-line description of the build, a folder name from the game's name and a data folder per
 * system. The parsing and path functions take their input as arguments, so the cases can hold odd
 * names and other systems' settings, while the description is read from the running build.
 */
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Tests.Core;

/// <summary>What the game says of itself (version, commit, runtime) and where it keeps a player's data on each system.</summary>
public class AppTests
{
    /// <summary>
    /// Text after the plus counts if it looks like a commit, cut to 12 characters; a shorter one
    /// stays whole, and a missing or malformed one gives unknown.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+b7e95107f3177fcfe16a153746d3f7d4d5b15b43", "b7e95107f317")]
    [InlineData("0.1.0+abc123", "abc123")]
    [InlineData("0.1.0", "unknown")]
    [InlineData("0.1.0+", "unknown")]
    [InlineData("0.1.0+not a commit; rm -rf", "unknown")]
    [InlineData(null, "unknown")]
    public void The_commit_is_read_from_the_informational_version(string? informational, string expected) =>
        Assert.Equal(expected, App.CommitOf(informational));

    [Fact]
    public void The_description_names_the_version_the_commit_and_the_runtime()
    {
        var text = App.Describe("Ridge Runner");
        Assert.Equal($"Ridge Runner {App.Version} (commit {App.Commit}, {App.Runtime})", text);
        Assert.Matches(@"^\.NET \d+\.\d+\.\d+\S* [a-z]+-[a-z0-9]+, (self-contained|shared runtime)$", App.Runtime);
        // The tests run on the shared runtime that the SDK brought.
        Assert.False(App.SelfContained);
    }

    [Theory]
    [InlineData("Trailbreaker", "Trailbreaker")]
    [InlineData("Ridge Runner 2", "Ridge Runner 2")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("  Snow/Line  ", "Snow-Line")]
    [InlineData("a - b", "a b")]
    [InlineData("Ä ü", "Game")]
    [InlineData("", "Game")]
    public void The_name_becomes_one_safe_folder_name_that_keeps_its_case(string name, string expected) =>
        Assert.Equal(expected, App.FolderNameOf(name));

    /// <summary>Each system's convention, and what happens when its variable is missing or unusable.</summary>
    [Theory]
    [InlineData("Linux", "XDG_DATA_HOME=/data/home", "/data/home/ridge-runner")]
    [InlineData("Linux", "", "/home/pat/.local/share/ridge-runner")]
    [InlineData("Linux", "XDG_DATA_HOME=", "/home/pat/.local/share/ridge-runner")]
    [InlineData("Linux", "XDG_DATA_HOME=relative/dir", "/home/pat/.local/share/ridge-runner")]
    [InlineData("Windows", "APPDATA=/users/pat/AppData/Roaming", "/users/pat/AppData/Roaming/Ridge Runner")]
    [InlineData("Windows", "", "/home/pat/AppData/Roaming/Ridge Runner")]
    [InlineData("MacOS", "XDG_DATA_HOME=/data/home", "/home/pat/Library/Application Support/Ridge Runner")]
    public void The_data_folder_follows_the_system_convention(string system, string variable, string expected)
    {
        // The two-part pattern tells a variable that is set but blank, which has an equals sign,
        // from none at all, which has no second part and leaves the lookup without entries.
        var env = variable.Split('=', 2) is [var key, var value] ? new Dictionary<string, string?> { [key] = value } : [];
        // System, variables and home are all passed in, so each convention is checked on whatever
        // machine runs the tests. A relative or blank XDG_DATA_HOME is passed over for the home
        // folder.
        var folder = App.DefaultDataDir("Ridge Runner", Enum.Parse<App.DesktopSystem>(system), k => env.GetValueOrDefault(k), "/home/pat");
        Assert.Equal(expected, folder);
    }
}
