using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.Packaging;

/// <summary>The icon: drawn by the game, and carried by the packages as files that must show the same picture.</summary>
public class IconTests
{
    public static TheoryData<string> IconFiles() => new(GameIcon.Files().Select(f => f.Name));

    /// <summary>
    /// The files in the source tree are what the drawing code makes now, picture by picture (a channel may be off
    /// by one or two where another processor rounds differently); a change to the drawing must come with new files.
    /// </summary>
    [Theory]
    [MemberData(nameof(IconFiles))]
    public void The_shipped_icon_files_show_what_the_game_draws(string name)
    {
        var drawn = GameIcon.Files().Single(f => f.Name == name).Bytes;
        var path = Path.Combine(Repository.IconFolder, name);
        Assert.True(File.Exists(path), $"{path} is missing: write the icons with  dotnet run --project src/Game -- --write-icons src/Game/assets/icon");
        var shipped = File.ReadAllBytes(path);
        var (want, have) = name.EndsWith(".png")
            ? ([ImageFiles.DecodePng(drawn)], [ImageFiles.DecodePng(shipped)])
            : (ImageFiles.DecodeIcon(drawn), ImageFiles.DecodeIcon(shipped));
        Assert.Equal(want.Select(t => t.Width), have.Select(t => t.Width));
        for (var i = 0; i < want.Count; i++)
        {
            var worst = want[i].Pixels.Zip(have[i].Pixels, (a, b) => Math.Abs(a - b)).Max();
            Assert.True(worst <= 2, $"{name}, the {want[i].Width} px picture differs from the drawing by up to {worst} in a channel: " +
                                    "write the icons anew with  dotnet run --project src/Game -- --write-icons src/Game/assets/icon");
        }
    }

    /// <summary>At every size: the corners see through (a rounded square), the middle is solid, and the picture is no flat fill.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(128)]
    [InlineData(512)]
    public void The_icon_is_a_solid_rounded_square_with_a_picture_in_it(int size)
    {
        var icon = GameIcon.Draw(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0, icon.GetPixel(x, y).ToBytes().A);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).ToBytes().A);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 8).ToBytes().A);
        var colours = new HashSet<Rgba>();
        for (var y = 0; y < size; y += Math.Max(1, size / 16))
            for (var x = 0; x < size; x += Math.Max(1, size / 16))
                colours.Add(icon.GetPixel(x, y));
        Assert.True(colours.Count >= 6, $"only {colours.Count} colours at {size} px");
    }
}
