/*
 * Drives a box vehicle into tagged trigger volumes or onto the ground and checks which end screen
 * comes up, when it comes, and what happens to the clock, the HUD and the vehicle. Each test
 * places its obstacles first, then spawns the vehicle and runs frames until the entry log or the
 * screen count changes. Delays are measured in game time, from the logged moment of the entry to
 * Clock.Time, so a frozen clock adds nothing to them.
 */
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Outcomes;

public class OutcomeTests : TrackFixture
{
    /// <summary>
    /// The log is appended in order, so First gives the earliest entry with the tag; it throws when
    /// there is none, so wait for the entry before asking.
    /// </summary>
    double EntryTime(string tag) => Entries.Seen.First(s => s.Tag == tag).Time;

    [Fact]
    public void Parking_twice_gives_one_clear_one_second_of_game_time_after_the_first_entry()
    {
        // The volume is 1 deep and starts at z = 3.5; the vehicle is 3 long, so its nose starts at
        // 1.5 and covers the 2 m between in about 0.2 s at 10 m/s.
        Volume("parkinglot", 4);
        SpawnVehicle(new Vector3(0, 1, 0));
        Assert.True(RunUntil(() => Entries.Seen.Count == 1, 2));
        // Back out and in again before the clear is due.
        Frames(10);
        // Back at the start the box is clear of the volume, so driving in again logs a second
        // entry, still within the second that the first one is waiting out.
        Body.MoveTo(new Vector3(0, 1, 0), Quaternion.Identity);
        Body.Velocity = new Vector3(0, 0, 10);
        Assert.True(RunUntil(() => Entries.Seen.Count == 2, 1));

        Assert.True(RunUntil(() => Count("LevelClearMenu") > 0, 2));
        // The clear can only appear on a frame, hence up to one Frame late; 1e-6 absorbs rounding.
        Assert.InRange(Clock.Time - EntryTime("parkinglot"), 1 - 1e-6, 1 + Frame + 1e-6);
        Seconds(3);
        Assert.Equal(1, Count("LevelClearMenu"));
    }

    [Theory]
    [InlineData(4, true, false)]
    [InlineData(9, true, false)]
    [InlineData(10, false, true)]
    [InlineData(11, false, false)]
    [InlineData(14, true, false)]
    [InlineData(15, false, false)]
    public void Clear_stops_the_vehicle_freezes_hides_the_hud_and_brings_the_level_s_extra_screen(int level, bool rateus, bool promotion)
    {
        // Must be set before the vehicle parks, since the level number decides which extra screen
        // comes with the clear.
        Constants.currentlevel = level;
        Volume("parkinglot", 4);
        SpawnVehicle(new Vector3(0, 1, 0));
        Assert.True(RunUntil(() => Count("LevelClearMenu") > 0, 3));

        Assert.True(Body.IsKinematic);
        Assert.Equal(Vector3.Zero, Body.Velocity);
        Assert.Equal(0, Clock.Scale);
        Assert.False(Hud.ActiveSelf);
        Assert.Equal(rateus ? 1 : 0, Count("Rateus"));
        Assert.Equal(promotion ? 1 : 0, Count("popup"));
        // A frozen vehicle stays where it stopped.
        var at = Vehicle.Transform.Position;
        Seconds(1);
        Assert.Equal(at, Vehicle.Transform.Position);
    }

    [Fact]
    public void Obstacle_freezes_at_once_and_a_second_one_after_continuing_fails_again()
    {
        Volume("hurdle", 4);
        Volume("hurdle", 12);
        SpawnVehicle(new Vector3(0, 1, 0));
        Assert.True(RunUntil(() => Entries.Seen.Count == 1, 2));
        // In the frame of the entry: frozen, fail screen up, no second of grace.
        Assert.Equal(0, Clock.Scale);
        Assert.Equal(1, Count("LevelFailMenu"));
        // The HUD is checked one frame after the freeze, not in the frame of the entry.
        Frames(1);
        Assert.False(Hud.ActiveSelf);

        Click("Respawn");
        Assert.Equal(1, Clock.Scale);
        Assert.True(Hud.ActiveSelf);
        Assert.True(RunUntil(() => Entries.Seen.Count == 2, 2));
        Assert.Equal(0, Clock.Scale);
        // Respawn leaves the first fail screen among the scene's roots, where Count still finds
        // it, so a second failure makes two.
        Assert.Equal(2, Count("LevelFailMenu"));
    }

    [Fact]
    public void Ground_contact_over_many_steps_gives_one_fail_screen_a_second_later_and_none_later_in_the_run()
    {
        Slab("Ground");
        // The box is 1 high, so its underside starts 0.1 above the slab and gravity alone brings
        // the contact.
        SpawnVehicle(new Vector3(0, 0.6f, 0), speed: 0, gravity: true);
        Assert.True(RunUntil(() => Entries.Seen.Count > 0, 1));
        var touched = EntryTime("contact:Ground");
        Assert.True(RunUntil(() => Count("LevelFailMenu") > 0, 2));
        Assert.InRange(Clock.Time - touched, 1 - 1e-6, 1 + Frame + 1e-6);
        Assert.True(Constants.oncefall);

        // Continue: the box still rests on the ground for seconds of game time, and nothing fails again.
        Click("Respawn");
        Seconds(4);
        Assert.Equal(1, Count("LevelFailMenu"));
    }

    [Fact]
    public void Pending_clear_holds_while_paused_and_completes_once_time_runs()
    {
        Volume("parkinglot", 3);
        SpawnVehicle(new Vector3(0, 1, 0));
        Assert.True(RunUntil(() => Entries.Seen.Count == 1, 2));
        // Uses up about half of the clear's one-second wait; the five paused seconds below would
        // far outlast the rest if they counted.
        Seconds(0.5f);
        Tap(Key.P);
        Assert.Equal(1, Count("PauseMenu"));
        Seconds(5);
        Assert.Equal(0, Count("LevelClearMenu"));

        var resumed = Clock.Time;
        Click("Resume");
        Assert.True(RunUntil(() => Count("LevelClearMenu") > 0, 2));
        var waited = Clock.Time - EntryTime("parkinglot");
        Assert.InRange(waited, 1 - 1e-6, 1 + 2 * Frame + 1e-6);
        Assert.True(Clock.Time > resumed);
    }

    [Fact]
    public void Obstacle_just_after_parking_fails_first_and_the_clear_follows_only_after_continuing()
    {
        Volume("parkinglot", 3);
        Volume("hurdle", 6);
        // The nose reaches the parking volume at 2.5 and the hurdle at 5.5, 0.3 s later, so the
        // freeze catches the clear with about 0.7 s to go.
        SpawnVehicle(new Vector3(0, 1, 0));
        Assert.True(RunUntil(() => Count("LevelFailMenu") > 0, 2));
        Seconds(3);
        Assert.Equal(0, Count("LevelClearMenu"));
        Click("Respawn");
        Assert.True(RunUntil(() => Count("LevelClearMenu") > 0, 1));
    }

    [Fact]
    public void Pause_keys_work_while_driving_and_not_while_typing_or_behind_an_end_screen()
    {
        SpawnVehicle(new Vector3(0, 1, 0), speed: 0);
        Frames(2);
        Tap(Key.Escape);
        Assert.Equal(1, Count("PauseMenu"));
        Assert.Equal(0, Clock.Scale);
        Assert.False(Hud.ActiveSelf);
        Tap(Key.Escape);
        Assert.Equal(0, Count("PauseMenu"));
        Assert.Equal(1, Clock.Scale);
        Assert.True(Hud.ActiveSelf);
        // One more frame shows that the key press which closed the menu does not open it again.
        Frames(1);
        Assert.Equal(0, Count("PauseMenu"));

        // A focused text field owns the keyboard.
        var field = new SceneObject("Plate", Hud);
        RectLayout.Of(field).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        field.AddComponent<InputField>();
        Click("Plate");
        Tap(Key.P);
        Assert.Equal(0, Count("PauseMenu"));
        SceneObject.Destroy(field);
        Frames(1);

        Click("Pause");
        Assert.Equal(1, Count("PauseMenu"));
        Click("Resume");
        // The end screen is created directly, without a crash, so only its presence can keep
        // Escape from pausing.
        UIManager.CreateScreen("LevelFailMenu");
        Frames(1);
        Tap(Key.Escape);
        Assert.Equal(0, Count("PauseMenu"));
    }
}
