/*
 * Tests the Level component by itself, on a small scene tree built in code instead of a level
 * file. Instantiate makes that tree with one tower per weapon given, and the Level that comes back
 * has already gathered its catalogue, positions and parents from it. The tests then change its
 * counters or call its methods and check the lists of weapons left and weapons set up, the tower
 * slots, the waiting offers and the choice of pictures.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Session;

public class LevelTests
{
    readonly Runtime _runtime = new(headless: true);

    static Level Instantiate(params Weapon[] slots)
    {
        // The weapons are set inside the template, so they are in place by the time Instantiate
        // returns the finished level.
        Template template = () =>
        {
            var root = new SceneObject("Level");
            root.AddComponent<Level>();
            var launch = new SceneObject("DefaultSpawnPosition", root.Transform);
            new SceneObject("Left", launch.Transform).Transform.LocalPosition = new Vector3(-7, -17, 0);
            new SceneObject("Center", launch.Transform).Transform.LocalPosition = new Vector3(0, -17, 0);
            new SceneObject("Right", launch.Transform).Transform.LocalPosition = new Vector3(7, -17, 0);
            new SceneObject("Props", root.Transform);
            new SceneObject("Body", root.Transform);
            var towers = new SceneObject("Towers", root.Transform);
            foreach (var weapon in slots) new SceneObject("Tower", towers.Transform).AddComponent<Tower>().weapon = weapon;
            return root;
        };
        return SceneObject.Instantiate(template).GetComponent<Level>()!;
    }

    [Fact]
    public void SlotsBuildTheCatalogueInOrderOfFirstAppearance()
    {
        // Saw comes twice, so it is one entry with quantity 2 in first place, while maxTower still
        // counts all 3 slots.
        var level = Instantiate(Weapon.Saw, Weapon.Laser, Weapon.Saw);

        Assert.Equal(new[] { ("Saw", 2), ("Laser", 1) }, level.weapons.Select(w => (w.weaponName, w.quantity)));
        Assert.Equal(new[] { "Saw", "Laser" }, level.remainWeapon);
        Assert.Equal(new[] { Resources.LoadTemplate("Prefabs/Props/Saw"), Resources.LoadTemplate("Prefabs/Props/Laser") }, level.props);
        Assert.Equal(3, level.maxTower);
        Assert.Equal(new Vector3(-7, -17, 0), level.posLeft);
        Assert.Equal(new Vector3(7, -17, 0), level.posRight);
        Assert.NotNull(level.body);
        Assert.NotNull(level.propsParent);
    }

    [Fact]
    public void ASlotWithoutWeaponAddsANoneEntry()
    {
        var level = Instantiate(Weapon.None);
        Assert.Equal("None", Assert.Single(level.weapons).weaponName);
    }

    [Fact]
    public void BuildingOnEverySlotUsesUpTheSlots()
    {
        var level = Instantiate(Weapon.Saw, Weapon.Laser);
        // nTower is the number already built: 1 of 2 leaves a slot, 2 of 2 leaves none.
        level.nTower = 1;
        Assert.True(level.IsHaveTowerSlot());
        level.nTower = 2;
        Assert.False(level.IsHaveTowerSlot());
    }

    [Fact]
    public void AQuotaOfTwoLeavesTheRemainingListOnlyAfterTheSecondBuild()
    {
        var level = Instantiate(Weapon.Saw, Weapon.Saw);

        // The first build lowers Saw's quota from 2 to 1, so it stays available and is also listed
        // as set up.
        level.DecreaseWeaponQuantityRemain("Saw");
        Assert.Equal(new[] { "Saw" }, level.remainWeapon);
        Assert.Equal(new[] { "Saw" }, level.settedWeapon);
        Assert.True(level.IsSettedUpWeapon("Saw"));
        // Weapon names are compared with regard to case.
        Assert.False(level.IsSettedUpWeapon("saw"));

        // The quota reaches 0 and Saw leaves the remaining list; it must not be listed as set up a
        // second time.
        level.DecreaseWeaponQuantityRemain("Saw");
        Assert.Empty(level.remainWeapon);
        Assert.Equal(new[] { "Saw" }, level.settedWeapon);
    }

    /// <summary>
    /// A negative count is treated as 0 before the step: -2 increased gives 1, not -1, and -2
    /// decreased gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(-2, true, 1)]
    [InlineData(3, true, 4)]
    [InlineData(0, false, 0)]
    [InlineData(-2, false, 0)]
    [InlineData(3, false, 2)]
    public void WaitingOffersNeverGoBelowZero(int before, bool increase, int after)
    {
        var level = Instantiate(Weapon.Saw);
        level.cachedPowerUp = before;
        if (increase) level.IncreaseCachedPowerUp(); else level.DecreaseCachedPowerUp();
        Assert.Equal(after, level.cachedPowerUp);
    }

    [Fact]
    public void ALevelWithoutPicturesHasNoShapeToDrop()
    {
        var level = Instantiate(Weapon.Saw);
        Assert.Null(level.RandomShapeSprite());
        // One pixel takes four bytes. With a single picture in the list the random choice can have
        // only one result.
        var picture = new Picture("dot", 1, 1, new byte[] { 255, 0, 0, 255 });
        level.shapeSprites.Add(picture);
        Assert.Same(picture, level.RandomShapeSprite());
    }
}
