using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Boot;

/// <summary>
/// Everything the game keeps for the length of a run in static fields, put back as a run starts, in this one
/// place: the game at start-up and every test begin from here (through <c>GameContent.Register</c>), so no run
/// sees what an earlier one in the same process left. The platform's own state is <c>GameSession.Reset</c>'s.
/// A new static field that lives for a run belongs here; a test checks that nothing is missed.
/// </summary>
public static class RunState
{
    public static void Reset()
    {
        // The store judges rows by the types the game reads them as, from the first entry it loads. The table of
        // declared keys is read from SaveKeys' fields, 5 to 10 ms of cold reflection: on a worker, while the save
        // file opens on another.
        SaveKeys.PrepareSchema();
        Store.Schema = SaveKeys.Reads;
        Constants.ResetRun();
        Progress.ResetRun();
        SetupPositions.NewVisit();
        StoredColor.ResetRun();
        PlateText.ResetRun();
        destroyer.firsttime = true;
        // The last run's screens and controllers went with its engine, whose reset runs no destroy handlers:
        // what pointed at them is let go here.
        CarSelection.ResetRun();
        VehicleDressing.ResetRun();
        RunRecorder.ResetRun();
        RunGhost.ResetRun();
        UIManager.Instance = null;
        loading.instance = null;
        AdsCallerManager._instance = null;
        AdsCallerManager.outputMessage = "";
        BackKey.ResetRun();
        GameManager.ResetRun();
        LevelInfo.ResetRun();
        // A new run starts with the player at the wheel.
        Autopilot.ResetRun();
    }
}
