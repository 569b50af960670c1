using BossBash.Content.Levels;
using BossBash.Content.Weapons;
using BossBash.Game.Goals;

namespace BossBash.Content.Goals;

/// <summary>What a map asks of the player and tells him: its three challenges, its hazard and its rule for the end of a match.</summary>
public sealed record MapGoal(string Hazard, string EndRule, Challenge[] Challenges);

/// <summary>
/// Each map's goals, hung on its row in <see cref="MapCatalog"/>. Each challenge asks for a different way to play:
/// a thrifty win, the map's own hazard, a fast or a clean win, a weapon for the finish. Prizes grow with how hard
/// the star is to get.
/// </summary>
public static class MapGoals
{
    public static MapGoal Rooftop { get; } = new("Fire plate, hydrant and knife trap", "Ends when he lies still, dead or off the roof",
    [
        new(ChallengeKind.WinWithinThrows, 40, "Win within 40 throws", 1000),
        new(ChallengeKind.UseHazard, (int)Hazard.KnifeTrap, "Win after the knife trap springs", 2000),
        new(ChallengeKind.BigHit, 80, "Land a hit of 80 or more", 2500),
    ]);

    public static MapGoal Island { get; } = new("The sea and its shark", "Ends when he has been in the water a while",
    [
        new(ChallengeKind.WinWithinThrows, 30, "Win within 30 throws", 1500),
        new(ChallengeKind.WinWithinSeconds, 60, "Win in under a minute", 2000),
        new(ChallengeKind.FinishWithWeapon, WeaponCatalog.Baseball, "Finish him with the baseball", 2500),
    ]);

    public static MapGoal Harbour { get; } = new("Quayside hydrant and a shark", "Ends when he has lain in the water",
    [
        new(ChallengeKind.UseHazard, (int)Hazard.Hydrant, "Hit the hydrant and win", 1500),
        new(ChallengeKind.WinWithinThrows, 25, "Win within 25 throws", 2000),
        new(ChallengeKind.BigHit, 100, "Land a hit of 100 or more", 3000),
    ]);

    public static MapGoal Mountain { get; } = new("A runaway cart on the road", "Ends when he stops, on the cart or down the slope",
    [
        new(ChallengeKind.WinWithinSeconds, 75, "Win in under 75 seconds", 1500),
        new(ChallengeKind.FinishWithWeapon, WeaponCatalog.Brick, "Finish him with a brick", 2000),
        new(ChallengeKind.WinStanding, 0, "Win without knocking him down", 3500),
    ]);

    public static MapGoal Helipad { get; } = new("Fire plate and the spinning rotor", "Ends when he lies still, on the pad or below",
    [
        new(ChallengeKind.UseHazard, (int)Hazard.FirePlate, "Set off the fire plate and win", 1500),
        new(ChallengeKind.WinWithinThrows, 20, "Win within 20 throws", 2500),
        new(ChallengeKind.FinishWithWeapon, WeaponCatalog.FuelCan, "Finish him with the fuel can", 3500),
    ]);

    /// <summary>The goals on the row of the map with this id; null for a map without any.</summary>
    public static MapGoal? For(int mapID)
    {
        foreach (var m in MapCatalog.Rows)
        {
            if (m.Id == mapID)
            {
                return m.Goal;
            }
        }
        return null;
    }

    /// <summary>The map id of the level with this build index; -1 for a scene that is no map.</summary>
    public static int MapOfLevel(int buildIndex)
    {
        foreach (var m in MapCatalog.Rows)
        {
            if (m.BuildIndex == buildIndex)
            {
                return m.Id;
            }
        }
        return -1;
    }
}
