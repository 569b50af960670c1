/*
 * Compares the weapon figures shown in the shop with the weapons they describe. The facts are read
 * once, checked for range, and then ranked against masses that the test measures itself by
 * spawning each weapon far below the scene. A few known weapons pin down the blast and special
 * values.
 */
using BossBash.Content.Shop;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Goals;

/// <summary>The shop's bars come from the weapons themselves: heavier hits harder, blasts say so, the knife is the special one.</summary>
public sealed class WeaponFactsTests : GameFixture
{
    [Fact]
    public void Every_weapon_is_measured_into_a_line_and_three_bars_that_follow_its_values()
    {
        var facts = WeaponFacts.All;
        Assert.Equal(ShopCatalogue.Weapons.Count, facts.Count);
        Assert.All(facts, f =>
        {
            Assert.False(string.IsNullOrWhiteSpace(f.Line));
            Assert.InRange(f.Power, 0.01f, 1f);
            Assert.InRange(f.Reach, 0.01f, 1f);
            Assert.InRange(f.Special, 0f, 1f);
        });
        // Power is relative: the strongest weapon fills the bar, and the others are a share of it.
        Assert.Equal(1f, facts.Max(f => f.Power));

        // Power ranks the weapons by the mass they throw.
        var masses = facts.ToDictionary(f => f.ItemID, f => Mass(f.ItemID));
        foreach (var a in facts)
        {
            // Only strictly heavier weapons are compared, so two of equal mass may show any order
            // of power.
            foreach (var b in facts.Where(b => masses[b.ItemID] > masses[a.ItemID]))
            {
                Assert.True(b.Power > a.Power, $"{b.ItemID} is heavier than {a.ItemID} but shows less power");
            }
        }

        var can = WeaponFacts.For(WeaponCatalog.FuelCan)!;
        Assert.True(can.IsBlast);
        Assert.Equal(1f, can.Reach);
        Assert.True(WeaponFacts.For(WeaponCatalog.Pipe)!.IsBlast);
        Assert.False(WeaponFacts.For(WeaponCatalog.Brick)!.IsBlast);
        Assert.Equal(0f, WeaponFacts.For(WeaponCatalog.Brick)!.Special);
        Assert.Equal(facts.Max(f => f.Special), WeaponFacts.For(WeaponCatalog.Knife)!.Special);
        // An id with no weapon gives null, not an exception.
        Assert.Null(WeaponFacts.For(99));
        // Measuring leaves nothing behind in the scene.
        Assert.DoesNotContain(Engine.Objects.All, o => !o.IsDestroyed && o.Transform.Position.Y < -1000f);
    }

    private float Mass(int id)
    {
        var o = WeaponCatalog.Templates[id]!.Instantiate(new System.Numerics.Vector3(0f, -9000f, 0f), System.Numerics.Quaternion.Identity);
        var m = o.GetComponent<Rigidbody>()!.Mass;
        // Destroyed at once, because the last check of the test looks for live objects below -1000
        // and this one stands at -9000.
        SceneObject.DestroyImmediate(o);
        return m;
    }
}
