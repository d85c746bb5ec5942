namespace Trailbreaker.Game.Garage;

/// <summary>
/// Where the garage's link buttons go. What it sells (each vehicle's price, currency and blurb) is in
/// <see cref="VehicleRoster"/>, with the rest of each vehicle.
/// </summary>
public static class GarageCatalogue
{
    /// <summary>Where the rating button and the three other-game buttons go.</summary>
    public static string RatingPage { get; set; } = "https://trailbreaker.example/rate";
    public static readonly (string Title, string Page)[] SiblingGames =
    [
        ("Ridge Runner", "https://trailbreaker.example/games/ridge-runner"),
        ("Harbour Haul", "https://trailbreaker.example/games/harbour-haul"),
        ("Snowline", "https://trailbreaker.example/games/snowline"),
    ];
}
