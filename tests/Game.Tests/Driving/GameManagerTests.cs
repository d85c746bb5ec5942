/*
 * Loading the driving scene makes GameManager build the level, pick the vehicle, apply its stored
 * customisation and set sky, fog and volumes; these tests inspect the outcome. Stored values and
 * the fields of Constants that shape a run must be in place before Scenes.LoadNow(2).
 * DrivingFixture.LoadLevel resets and loads in one go, so tests that need their own values in
 * between call Fresh, write them, and load by hand. SetupLog records the customisation steps that
 * ran, in order.
 */
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Tests.Driving;

public class GameManagerTests
{
    /// <summary>
    /// The steps SetupLog must hold for vehicle 0 on a first run. Other tests derive their shorter
    /// lists from this one, so a change of order here changes what they expect too.
    /// </summary>
    static readonly string[] FullOrder =
    {
        "checkcustomizationdefault", "getwheels", "ChangeSpringval", "Applytyreoffset", "applytyreradius",
        "applyrims", "Applyflag", "Applyled", "ApplyText", "applyupgradation",
    };

    [Fact]
    public void A_run_starts_from_a_frozen_level_at_time_scale_one_with_the_run_flags_cleared()
    {
        DrivingFixture.Fresh();
        // A clock at scale 0 is what a frozen level leaves behind. This and the flags below are
        // set to the opposite of what is expected, so untouched defaults cannot make the test
        // pass.
        Clock.Scale = 0;
        Constants.cameracounter = 2;
        Constants.controlchange = 1;
        Constants.left = Constants.right = Constants.oncefall = true;
        Constants.currentlevel = 1;
        Constants.scenetoload = SceneNumbers.Driving;
        Scenes.LoadNow(2);
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(1, Clock.Scale);
        Assert.Equal(0, Constants.cameracounter);
        Assert.Equal(0, Constants.controlchange);
        Assert.False(Constants.left);
        Assert.False(Constants.right);
        Assert.False(Constants.oncefall);
    }

    [Fact]
    public void The_level_is_built_with_the_chosen_vehicle_only_and_the_setup_in_order()
    {
        var g = DrivingFixture.LoadLevel(4, car: 0);
        Assert.NotNull(g.Level);
        Assert.Equal("Level04", g.Level!.Name);
        Assert.Equal(12, g.cars.Count);
        // All twelve vehicles exist in the scene, but only the chosen index may be active.
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 12).Where(i => g.cars[i].ActiveSelf));
        Assert.Equal(FullOrder, g.SetupLog);
        // The defaults written back on a first run, and felt by the wheels.
        Assert.Equal(5, Store.GetFloat("springrear0"));
        Assert.Equal(5, Store.GetFloat("spring0"));
        Assert.Equal(0.4f, Store.GetFloat("tyreradius0"));
        var wheels = DrivingFixture.Vehicle(g).Wheels;
        // Spring settings are stored in tenths of the length the wheel gets: 5 becomes 0.5.
        Assert.All(wheels, w => Assert.Equal(0.5f, w.SpringLength));
        Assert.All(wheels, w => Assert.Equal(0.4f, w.WheelWidth));
        // The vehicle stands at the level's start.
        var start = LevelInfo.Current!.StartPosition;
        Assert.True(System.Numerics.Vector3.Distance(start, g.CurrentCar!.Transform.Position) < 1.5f);
    }

    [Fact]
    public void Switched_off_parts_are_hidden_and_not_applied_on_other_vehicles()
    {
        DrivingFixture.Fresh();
        // The on/off keys carry no vehicle number and so hold for whichever vehicle is driven,
        // while the text, spring and speed keys end in the vehicle's index, 3.
        Store.SetInt("carrimdefault", 1);
        Store.SetInt("carflagdefault", 0);
        Store.SetInt("carleddefault", 1);
        Store.SetInt("cartextdefault", 1);
        Store.SetString("textcar3", "MUD");
        Store.SetFloat("spring3", 8);
        Store.SetFloat("springrear3", 3);
        Store.SetFloat("speedbike3", 0.5f);
        Constants.currentlevel = 1;
        Constants.currentcar = 3;
        const float basePower = 100; // per cent of the vehicle's rated engine, as built
        Scenes.LoadNow(2);
        Engine.Frame(DrivingFixture.Frame);
        var g = GameManager.Instance!;
        Assert.DoesNotContain("Applyflag", g.SetupLog);
        // Filtering keeps the order, so this also proves that leaving out one step neither drops
        // nor moves the others.
        Assert.Equal(FullOrder.Where(s => s != "Applyflag"), g.SetupLog);
        var car = g.CurrentCar!;
        Assert.False(car.SelfAndDescendants().First(o => o.Tag == "flag").ActiveSelf);
        Assert.Equal("MUD", car.SelfAndDescendants().First(o => o.Tag == "3dtext").GetComponent<TextLabel3D>()!.Text);
        var vc = DrivingFixture.Vehicle(g);
        // Wheel 0 takes the rear setting (3 becomes 0.3) and wheel 1 the front one (8 becomes
        // 0.8). The two stored values differ so that a swap would show.
        Assert.Equal(0.3f, vc.Wheels[0].SpringLength, 5);
        Assert.Equal(0.8f, vc.Wheels[1].SpringLength, 5);
        // A stored upgrade of 0.5 adds 16.5 to the 100 per cent, which makes 116.5.
        Assert.Equal(basePower + 16.5f, vc.EngineMaxPower, 3);
    }

    [Theory]
    [InlineData(0.25f, 0.75f, 0.25f, 0.75f)]
    [InlineData(0f, 0f, 0f, 0f)]
    // Nothing stored is a new game: music and sound both play, at the half the garage's first run writes.
    [InlineData(null, null, 0.5f, 0.5f)]
    public void Music_and_sound_play_at_the_stored_volumes(float? music, float? sound, float playsMusic, float playsSound)
    {
        DrivingFixture.Fresh();
        // A null row writes nothing, so the key stays absent. That differs from a stored 0, which
        // must stay silent and not turn into the default 0.5.
        if (music is { } m) Store.SetFloat("music", m);
        if (sound is { } s) Store.SetFloat("sound", s);
        Constants.currentlevel = 2;
        Scenes.LoadNow(2);
        Engine.Frame(DrivingFixture.Frame);
        var g = GameManager.Instance!;
        Assert.Equal(playsMusic, g.music!.Volume);
        // The sound is the effects' volume; the master stays whole so that the music does not follow it.
        Assert.Equal((playsSound, 1f), (Trailbreaker.Platform.Audio.AudioListener.EffectsVolume, Trailbreaker.Platform.Audio.AudioListener.Volume));
    }

    [Theory]
    [InlineData(0, "Day", 100, 114, 210)]
    [InlineData(1, "Sunset", 210, 134, 100)]
    public void The_sky_and_its_fog_follow_the_draw(int rand, string sky, byte r, byte gr, byte b)
    {
        // Set before the load because the sky is drawn while the scene starts. The field is
        // static, so the finally block clears it, or later tests would keep the forced sky.
        GameManager.ForcedRand = rand;
        try
        {
            var g = DrivingFixture.LoadLevel(1);
            Assert.Equal(rand, g.Rand);
            Assert.Equal(sky, RenderSettings.SkyMaterial.Name);
            Assert.Same(g.skybox[rand], RenderSettings.SkyMaterial);
            Assert.Equal((r, gr, b, (byte)255), RenderSettings.FogColor.ToBytes());
        }
        finally
        {
            GameManager.ForcedRand = null;
        }
    }

    /// <summary>
    /// Finds hidden parts as well as shown ones, which the tests rely on when they fetch inactive
    /// hands. It throws if the vehicle has no part with the tag.
    /// </summary>
    static SceneObject Tagged(GameManager g, string tag) => g.CurrentCar!.SelfAndDescendants().First(o => o.Tag == tag);

    [Fact]
    public void The_in_cab_view_shows_the_hands_instead_of_the_driver()
    {
        var g = DrivingFixture.LoadLevel(1, car: 1);
        var hands = Tagged(g, "hands");
        var driver = Tagged(g, "driver");
        Assert.False(hands.ActiveSelf);
        Assert.True(driver.ActiveSelf);
        // The counter is written directly, without going through the camera. 2 means the in-cab
        // view, and the manager acts on it in the next frame.
        Constants.cameracounter = 2;
        Engine.Frame(DrivingFixture.Frame);
        Assert.True(hands.ActiveSelf);
        Assert.False(driver.ActiveSelf);
        Constants.cameracounter = 0;
        Engine.Frame(DrivingFixture.Frame);
        Assert.False(hands.ActiveSelf);
        Assert.True(driver.ActiveSelf);
    }

    [Fact]
    public void Vehicle_8_keeps_its_hands_hidden_whatever_the_camera()
    {
        var g = DrivingFixture.LoadLevel(1, 8);
        var hands = Tagged(g, "hands");
        var driver = Tagged(g, "driver");
        Assert.False(hands.ActiveSelf);
        Constants.cameracounter = 2;
        // Several frames run here, so a switch that came a little late would still be caught.
        DrivingFixture.Run(0.2f);
        Assert.False(hands.ActiveSelf);
        Assert.True(driver.ActiveSelf);
    }

    [Fact]
    public void Vehicle_10_has_its_hands_and_driver_left_alone()
    {
        var g = DrivingFixture.LoadLevel(1, 10);
        var parts = g.CurrentCar!.SelfAndDescendants().Where(o => o.Tag is "hands" or "driver").ToList();
        // ToList takes a snapshot. A lazy query would be evaluated again at each comparison and
        // would only ever be compared with itself.
        var shown = parts.Select(p => p.ActiveSelf).ToList();
        // Enters the cab view, leaves it and enters again, so a change made in either direction
        // would show.
        foreach (var mode in new[] { 2, 0, 2 })
        {
            Constants.cameracounter = mode;
            DrivingFixture.Run(0.1f);
            Assert.Equal(shown, parts.Select(p => p.ActiveSelf));
        }
        // Not vehicle 0 and every on/off key at 0: the optional parts are neither hidden-then-applied nor applied.
        Assert.Equal(FullOrder.Take(5).Append("applyupgradation"), g.SetupLog);
    }

    [Fact]
    public void A_level_that_does_not_exist_sends_the_player_to_the_garage()
    {
        DrivingFixture.Fresh();
        Log.ClearRecent();
        Constants.currentlevel = 16;
        Constants.scenetoload = SceneNumbers.Driving;
        Scenes.LoadNow(2);
        // No frame has run yet: the missing level, the redirect and the warning must all be there
        // as soon as LoadNow returns.
        var g = GameManager.Instance!;
        Assert.Null(g.Level);
        Assert.Equal(1, Constants.scenetoload);
        // The number follows a fixed "Level0" and is not padded to a width: 4 gives Level04 and 16
        // gives Level016.
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("Levels/Level016"));
        Assert.Null(SceneObject.FindWithTag("Ground"));
        // The change of scene takes a number of frames that the test does not fix, so it waits up
        // to 600, about ten seconds of game time. If the garage never comes, the assertion below
        // fails.
        for (var i = 0; i < 600 && Scenes.Active.Number != SceneNumbers.Garage; i++) Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(1, Scenes.Active.Number);
    }
}
