using BossBash.Engine.Rendering;
using BossBash.Engine.Services;

namespace BossBash.Content.Ads;

/// <summary>
/// The game's own maps and weapons, advertised by the simulated network between matches: one card per map, then
/// the weapons worth showing off. The level kit hands them to the network manager.
/// </summary>
public static class HouseAds
{
    public static readonly IReadOnlyList<HouseAd> Entries =
    [
        new("Rooftop Rumble", "Push the boss off the tallest office in town", Color.FromHex(0x1B2A49), Color.FromHex(0xF2A541), Color.White),
        new("Island Escape", "Sharks are waiting in the water. Boss can't swim.", Color.FromHex(0x0B3C5D), Color.FromHex(0x2EC4B6), Color.White),
        new("Harbour Havoc", "Crates, cranes and a very deep dock", Color.FromHex(0x22313F), Color.FromHex(0xE4572E), Color.White),
        new("Mountain Cart", "One cart. One boss. One long way down.", Color.FromHex(0x2D3A1F), Color.FromHex(0x9BC53D), Color.White),
        new("Helipad Drop", "Rotors turning, boss on the pad. Mind the edge.", Color.FromHex(0x1A2238), Color.FromHex(0xF25F5C), Color.White),
        new("Fuel Can", "Throw it. Watch it. Stand back.", Color.FromHex(0x3A0F0F), Color.FromHex(0xFF6B35), Color.White),
        new("Music Box", "Make the boss dance until he drops", Color.FromHex(0x2B1B3D), Color.FromHex(0xC77DFF), Color.White),
        new("Toilet", "The most satisfying throw in the office", Color.FromHex(0x1F2F3F), Color.FromHex(0x8ECAE6), Color.FromHex(0x0B1320)),
        new("Pistol", "Fires on impact. Aim for the tie.", Color.FromHex(0x161616), Color.FromHex(0xFFD166), Color.FromHex(0x161616)),
    ];
}
