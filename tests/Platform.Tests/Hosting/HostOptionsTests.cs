/*
 * Checks how an application name turns into a folder name, and that HostOptions derives its data
 * folder from that name only until a folder is set.
 */
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Platform.Tests.Hosting;

public class HostOptionsTests
{
    [Theory]
    [InlineData("Trailbreaker", "trailbreaker")]
    [InlineData("Ridge Runner 2", "ridge-runner-2")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("  Snow/Line  ", "snow-line")]
    [InlineData("Ä ü", "game")]
    [InlineData("", "game")]
    public void The_application_name_becomes_one_safe_path_segment(string name, string expected) =>
        Assert.Equal(expected, App.FileNameOf(name));

    [Fact]
    public void The_data_folder_follows_the_name_until_one_is_given()
    {
        var options = new HostOptions { AppName = "Ridge Runner" };
        Assert.Equal("ridge-runner", Path.GetFileName(options.DataDir));

        // The folder is set before the name changes: the later name must not overwrite the
        // explicit choice.
        options.DataDir = "/somewhere/else";
        options.AppName = "Other";
        Assert.Equal("/somewhere/else", options.DataDir);
    }
}
