/*
 * Checks how a Transform combines its own placement with those above it, and that kept world
 * values never go stale in the cases tried. Most tests hang an object under the same moved, turned
 * and doubled parent and compare world values with ones worked out by hand. The later ones read
 * world values first, change something higher up, and read again. Version serves as a count of the
 * changes that reach an object.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so a fresh runtime is
    /// current before any scene object is made.
    /// </summary>
    readonly Runtime _runtime = new();

    /// <summary>
    /// Allows for rounding in the rotations, which rarely give exact whole numbers.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Under this parent a local point (x, y) lands at world (2 - 2y, 1 + 2x), which gives the
    /// expected positions in the tests that use it.
    /// </summary>
    SceneObject TurnedScaledParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(2, 1, 0);
        parent.Transform.Rotation = Angles.AboutZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void ChildPlacementComposesRotationAndScale()
    {
        var parent = TurnedScaledParent();
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Turned 90 degrees about z, +x of the parent points along world +y.
        Near(new Vector3(2, 3, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.RotationZ, 3);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
    }

    [Fact]
    public void SetParentKeepingWorldPlacementKeepsPositionRotationAndScale()
    {
        var parent = TurnedScaledParent();
        var obj = new SceneObject("loose");
        obj.Transform.Position = new Vector3(-1, 4, 0);
        obj.Transform.Rotation = Angles.AboutZ(30);

        obj.Transform.SetParent(parent.Transform, keepWorld: true);

        Near(new Vector3(-1, 4, 0), obj.Transform.Position);
        Assert.Equal(30f, obj.Transform.RotationZ, 3);
        Near(Vector3.One, obj.Transform.LossyScale);
        // The world scale stays 1 under a parent scaled by 2, so the local scale has to become one
        // half.
        Near(new Vector3(0.5f, 0.5f, 0.5f), obj.Transform.LocalScale);
    }

    [Fact]
    public void SetParentWithoutKeepingWorldPlacementTakesLocalValuesAsTheyAre()
    {
        var parent = TurnedScaledParent();
        var obj = new SceneObject("placed");
        // With no parent yet, world and local position are the same. After parenting, the same
        // numbers are read as local, and (1, 0) lands at (2, 3).
        obj.Transform.Position = new Vector3(1, 0, 0);

        obj.Transform.SetParent(parent.Transform, keepWorld: false);

        Near(new Vector3(1, 0, 0), obj.Transform.LocalPosition);
        Near(new Vector3(2, 3, 0), obj.Transform.Position);
    }

    [Fact]
    public void UnparentingKeepsWorldPlacement()
    {
        var parent = TurnedScaledParent();
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var before = child.Transform.Position;
        // Keeping the world placement is what happens when keepWorld is not given. The doubling
        // that came from the parent moves into the child's own scale.
        child.Transform.SetParent(null);
        Near(before, child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void FindWalksAChildPath()
    {
        var root = new SceneObject("root");
        var body = new SceneObject("Body", root.Transform);
        var cards = new SceneObject("Cards", body.Transform);
        var positions = new SceneObject("Positions", cards.Transform);
        Assert.Same(positions, root.Find("Body/Cards/Positions"));
        Assert.Null(root.Find("Body/Missing"));
    }

    [Fact]
    public void MovingAParentChangesTheChildsVersion()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        uint before = child.Transform.Version;
        parent.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(before, child.Transform.Version);
    }

    /// <summary>World values read (and kept) below follow each change above, and each change above counts once below.</summary>
    [Fact]
    public void KeptWorldPlacementsFollowEveryChangeAbove()
    {
        var top = new SceneObject("top");
        var middle = new SceneObject("middle", top.Transform);
        middle.Transform.LocalPosition = new Vector3(1, 0, 0);
        var leaf = new SceneObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 2, 0);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(0, -5, 0);
        // Reading the position here gives the transform a chance to keep it, so a kept value that
        // is not refreshed would show in the checks below.
        Near(new Vector3(1, 2, 0), leaf.Transform.Position);
        uint version = leaf.Transform.Version;

        top.Transform.Position = new Vector3(10, 0, 0);
        Near(new Vector3(11, 2, 0), leaf.Transform.Position);
        top.Transform.RotationZ = 90;
        // Turning (1, 2) by 90 degrees gives (-2, 1), and adding the top's (10, 0) gives (8, 1).
        Near(new Vector3(8, 1, 0), leaf.Transform.Position);
        middle.Transform.SetParent(other.Transform, keepWorld: false);
        // The middle keeps its local (1, 0) under its new parent at (0, -5), and the leaf adds (0,
        // 2).
        Near(new Vector3(1, -3, 0), leaf.Transform.Position);
        other.Transform.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(2, -1, 0), leaf.Transform.Position);
        // One step for each of the move, the turn, the new parent and the scale, although none of
        // them touched the leaf itself.
        Assert.Equal(version + 4, leaf.Transform.Version);
        top.Transform.Position = Vector3.Zero;   // no longer above it
        Assert.Equal(version + 4, leaf.Transform.Version);
        Near(new Vector3(2, -1, 0), leaf.Transform.Position);
    }

    [Theory]
    [InlineData("the grandparent turns")]
    [InlineData("the parent moves under another")]
    public void WorldRotationAndInverseFollowAChangeAbove(string change)
    {
        var top = TurnedScaledParent();
        var other = new SceneObject("other");
        other.Transform.Rotation = Angles.AboutZ(-45);
        var parent = new SceneObject("parent", top.Transform);
        parent.Transform.LocalRotation = Angles.AboutZ(20);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalRotation = Angles.AboutZ(10);
        var point = new Vector3(3, -2, 0);
        // The turns add up along the chain: 90 + 20 + 10.
        Assert.Equal(120f, child.Transform.RotationZ, 3);
        // The result is thrown away. The call is there so that an inverse has been asked for
        // before the change, and an outdated one would be caught at the end.
        _ = child.Transform.InverseTransformPoint(point);

        if (change == "the grandparent turns") top.Transform.Rotation = Angles.AboutZ(0);
        else parent.Transform.SetParent(other.Transform, keepWorld: false);

        // The child's own 20 + 10 degrees now sit on 0 or on -45, which gives 30 or -15.
        Assert.Equal(change == "the grandparent turns" ? 30f : -15f, child.Transform.RotationZ, 3);
        // Inverts the current matrix independently, as the reference for the transform's own
        // inverse.
        Matrix4x4.Invert(child.Transform.LocalToWorld, out var inverse);
        Near(Vector3.Transform(point, inverse), child.Transform.InverseTransformPoint(point));
    }

    [Fact]
    public void SetPositionAndRotationUnderATurnedParentIsOneChange()
    {
        var parent = TurnedScaledParent();
        var child = new SceneObject("child", parent.Transform);
        uint before = child.Transform.Version;

        // The world values must be turned into local ones: position (-2, -1.5) and a turn of -150
        // degrees. Setting both in one call has to raise the version by one, not two.
        child.Transform.SetPositionAndRotation(new Vector3(5, -3, 0), Angles.AboutZ(-60));

        Near(new Vector3(5, -3, 0), child.Transform.Position);
        Assert.Equal(-60f, child.Transform.RotationZ, 3);
        Assert.Equal(before + 1, child.Transform.Version);
    }
}
