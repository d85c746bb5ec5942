namespace Trailbreaker.Game.Content;

/// <summary>
/// What the garage sells and links to. Money prices are in the "score" balance, gem prices in "gems" (vehicles
/// 4, 5, 10 and 11). A level clear pays 300 money and the first run starts with 5000, so vehicle 2 can be bought
/// at once and the dearest money vehicle takes about 40 level clears; gems come 10 at a time at milestones,
/// so the gem vehicles cost one to three of those.
/// </summary>
public static class GarageCatalogue
{
    public static readonly int[] Prices =
    [
        0,      // 0 Pebble: owned from the first run
        3000,   // 1 Haybale
        5000,   // 2 Ridgeback: exactly the starting money
        8000,   // 3 Dust Devil
        10,     // 4 Boulder (gems)
        20,     // 5 Mule Six (gems)
        6500,   // 6 Sand Hopper
        10000,  // 7 Old Timber
        12000,  // 8 Sergeant
        2000,   // 9 Cricket
        15,     // 10 Breeze (gems)
        30,     // 11 Nomad (gems)
    ];

    /// <summary>One line under each vehicle's name.</summary>
    public static readonly string[] Blurbs =
    [
        "Light buggy: nimble, rear drive",
        "Farm pick-up with a load bed",
        "Short-wheelbase jeep, four-wheel drive",
        "Rally car: the fastest on money",
        "Monster truck on giant tyres",
        "Six-wheel heavy hauler",
        "Dune buggy with a full cage",
        "Classic estate four-by-four",
        "Army truck with a canvas top",
        "Quad: small, light and twitchy",
        "Open-top roadster",
        "Expedition truck with a camper",
    ];

    /// <summary>Where the rating button and the three other-game buttons go.</summary>
    public static string RatingPage { get; set; } = "https://trailbreaker.example/rate";
    public static readonly (string Title, string Page)[] SiblingGames =
    [
        ("Ridge Runner", "https://trailbreaker.example/games/ridge-runner"),
        ("Harbour Haul", "https://trailbreaker.example/games/harbour-haul"),
        ("Snowline", "https://trailbreaker.example/games/snowline"),
    ];
}
