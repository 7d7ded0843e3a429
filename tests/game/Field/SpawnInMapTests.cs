/*
 * Plays level 2 for 2400 frames through the full game harness, with saved progress choosing the
 * level. Each frame it collects newly dropped shapes and checks the block count and the spawn
 * timer. After the run it checks the masses in drop order and the position of each tile.
 */
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Field;

/// <summary>The spawner feeding the real map of a level, untouched by the player.</summary>
public class SpawnInMapTests
{
    [Fact]
    public void DropsComeHeavierEachTimeNeverBeyondTheLimitAndStayInTheField()
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", 2);
        var game = new GameHarness(store);
        game.StartPlaying();
        var spawner = SpawnShape.Instance;
        int limit = game.Manager.currentLevelScript!.maxBlockOnScreen;

        var dropped = new List<Shape>();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            game.Frames(1);
            // Shapes are added when first seen with tiles, so the list is in drop order, which the
            // mass check below needs.
            foreach (var shape in ShapeManager.Instance.shapes)
                if (shape.Exists && !dropped.Contains(shape) && shape.tiles.Count > 0 && !shape.hasDetach) dropped.Add(shape);
            Assert.InRange(spawner.curBlockNum, 0, limit);
            // With room for a block and a clear zone, the timer may pass the delay by no more than
            // 0.05 s; a longer wait means a missed drop.
            if (spawner.curBlockNum < limit && spawner.collisionTileCount <= 0) Assert.True(spawner._timer < spawner.delaySpawnTime + 0.05f);
        }

        // At least two drops are needed for the growing mass to be tested at all: 1, then 1.3,
        // then 1.6.
        Assert.InRange(dropped.Count, 2, limit);
        for (int n = 0; n < dropped.Count; n++) Assert.Equal(1f + 0.3f * n, dropped[n].rb.Mass, 3);
        foreach (var tile in game.Runtime.AllComponents<Tile>())
        {
            var p = tile.Transform.Position;
            Assert.InRange(p.X, -8.4f, 8.4f);
            Assert.InRange(p.Y, -15.2f, 30f);
        }
    }
}
