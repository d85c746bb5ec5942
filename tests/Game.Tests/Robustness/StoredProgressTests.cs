using Trailbreaker.Game.Run;
using Trailbreaker.Game.Tests.Garage;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Robustness;

/// <summary>Level progress and ownership from an edited store: the menus stay usable and the store keeps what it holds.</summary>
public class StoredProgressTests : GarageFixture
{
    static bool Clickable(string name) =>
        UiControls.Find(name) is { } o && o.GetComponent<Button>() is { } b && UiControls.Check(o, b, out _).Ok;

    [Theory]
    // Stored progress, the garage's level, the last level button that opens.
    [InlineData(-5, 1, 1)]
    [InlineData(int.MinValue, 1, 1)]
    [InlineData(int.MaxValue, 15, 15)]
    [InlineData(3, 4, 4)]
    public void Level_progress_is_read_inside_the_levels_that_exist(int stored, int garageLevel, int lastOpen)
    {
        Store.SetInt("unlocklevels", stored);
        OpenGarage(accept: false);
        Assert.Equal("Level" + garageLevel, Garage.levelstext!.Value);
        Assert.Equal(garageLevel, Constants.currentlevel);
        Click("Next");
        Frames(1);
        for (var n = 1; n <= 15; n++)
            Assert.Equal(n <= lastOpen, UiControls.Find("SelectLevel_" + n)!.GetComponent<Button>()!.Interactable);
        Assert.True(Clickable("SelectLevel_1"));
        Click("SelectLevel_1");
        Assert.Equal(2, Constants.scenetoload);
        Assert.Equal(stored, Store.GetInt("unlocklevels"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void The_starter_vehicle_is_owned_whatever_its_ownership_key_holds(int stored)
    {
        Store.SetInt("unlockcar0", stored);
        OpenGarage(accept: false);
        Assert.Equal(0, Constants.currentcar);
        Assert.True(Garage.nextbutton!.ActiveSelf);
        Assert.False(Garage.buybutton!.ActiveSelf);
        Assert.False(Garage.lockbutton!.ActiveSelf);
        Assert.Contains("Owned", UiControls.Find("VehiclePrice")!.GetComponent<Text>()!.Value);
        // Browsing away and back keeps it owned; the other vehicles are not given away.
        Click("Right");
        Frames(1);
        Assert.False(Garage.nextbutton!.ActiveSelf);
        Click("Left");
        Frames(1);
        Assert.True(Garage.nextbutton!.ActiveSelf);
        Assert.Equal(stored, Store.GetInt("unlockcar0"));
    }
}
