/*
 * Checks a weapon's stats record: filled from a template component, found by name in a table, and
 * asked whether a stat still has upgrades left.
 */
using Gearfall.Platform;

namespace Gearfall.Game.Tests.World;

public sealed class WeaponStatsTests
{
    [Fact]
    public void A_stats_record_copies_its_template_with_one_barrel_and_shares_its_caps()
    {
        new Runtime(headless: true);
        var template = new SceneObject("Saw").AddComponent<Props>();
        template.propsName = "Saw";
        template.damage = 2f;
        template.cooldown = 0.4f;
        template.size = 1.5f;
        template.rotateSpeed = 300f;

        var record = new PropsProperty();
        record.SetData(template);

        Assert.Equal(("Saw", 2f, 0.4f, 1.5f, 300f, 1), (record.propsName, record.damage, record.cooldown, record.size, record.rotateSpeed, record.target));
        // Same, not Equal: the caps are one object held by both, so a change made through either
        // is seen by the other.
        Assert.Same(template.maxUpgrade, record.maxUpgrade);
        var table = new PropsProperties();
        // The second record repeats the name, so the lookup below also pins that the first match
        // wins; the lower-case name then finds nothing.
        table.SetProPertiesData(new List<PropsProperty> { record, new() { propsName = "Saw" } });
        Assert.Same(record, table.GetPropsPropertyByPropsName("Saw"));
        Assert.Null(table.GetPropsPropertyByPropsName("saw"));
    }

    [Theory]
    [InlineData("Damage", 19, true)]
    [InlineData("Damage", 20, false)]
    [InlineData("Attack Speed", 0, true)]
    [InlineData("Movement", 0, false)]
    [InlineData("Spawn Speed", 0, false)]
    public void A_stat_can_be_upgraded_while_its_counter_is_below_its_cap(string stat, int taken, bool can)
    {
        // Both counters get the same value; 19 is below the damage cap and 20 has reached it,
        // while the last two names are refused even at 0.
        var record = new PropsProperty { curUpgradeDamage = taken, curUpgradeAttackSpeed = taken };
        Assert.Equal(can, record.CanUpgrade(stat));
    }
}
