using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Boot;

/// <summary>Everything a scene editor would have authored: the three scenes and the stored templates.</summary>
public static class GameContent
{
    public static void Register(GameOptions options)
    {
        RunState.Reset();
        SceneRenderer.FontPath = Path.Combine(App.AssetsDir, "fonts", "DejaVuSans-Bold.ttf");
        // Before any screen is built: controls take their colours and sizes from the theme when they are made.
        UiTheme.Current = UiStyle.Theme;

        // The cosmetic art is drawn once and shared by the garage and the driving scene: the flags from here, the
        // rest once the splash is up. A run starts with the vehicles' materials as built and no cosmetic previewed
        // (tests start many runs in one process).
        CosmeticCatalogue.Warm(flagsOnly: true);
        VehicleMaterials.Restore();

        Scenes.Register(SceneNumbers.Splash, SplashScene.Build);
        Scenes.Register(SceneNumbers.Garage, GarageScene.Build);
        Scenes.Register(SceneNumbers.Driving, DrivingScene.Build);

        ScreenTemplates.Register();
        MenuScreens.Register();
        SettingsScreen.Register();
        EndScreenTemplates.Register();
        GarageScreen.Register();
        Levels.LevelCatalog.Register();

        // The store is open: the player's settings reach the window before it opens.
        PlayerSettings.Load();

        AdSettings.FailAll = options.AdsFail;
        AdSettings.Creatives = GameSettings.Promotions;
        AdSettings.VisitAddress = GameSettings.DeveloperPage;
        AdSettings.VideoPayout = GameSettings.VideoPayout;
        // Before the first scene, so the manager's start already sees the ad-free flag.
        if (options.NoAds)
            SaveKeys.NoAdsPurchase.Set(1);
    }
}
