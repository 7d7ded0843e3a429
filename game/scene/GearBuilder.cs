using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A gear: a kinematic hub ringed with tooth colliders, drawn as a rim of cubes, teeth, spokes and a hub,
/// all turning with the body.</summary>
static class GearBuilder
{
    const float TOOTH_LENGTH = 0.5f;
    const float TOOTH_WIDTH = 0.45f;
    /// <summary>Teeth sit this far into the hub so no tile slips between them and the rim.</summary>
    const float TOOTH_EMBED = 0.05f;
    const float RIM_CUBE = 0.4f;
    const float SPOKE_CUBE = 0.3f;
    const float HUB_CUBE = 0.7f;
    const int SPOKES = 4;

    public static Gear Build(Transform parent, GearContent g, MapLooks looks)
    {
        var root = new SceneObject("Gear", parent);
        root.Transform.LocalPosition = new Vector3(g.X, g.Y, 0);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = g.Radius;
        var gear = root.AddComponent<Gear>();
        gear.rotateDir = g.Dir;
        gear._rotateAxis = Vector3.UnitZ;

        float toothAt = g.Radius + TOOTH_LENGTH / 2 - TOOTH_EMBED;
        for (int i = 0; i < g.Teeth; i++)
        {
            var tooth = CubeParts.Polar(root.Transform, "Tooth", 360f * i / g.Teeth, toothAt, TOOTH_LENGTH, looks.GearTeeth);
            tooth.AddComponent<BoxCollider>().Size = new Vector3(TOOTH_LENGTH, TOOTH_WIDTH, 1f);
        }

        float rimAt = g.Radius - RIM_CUBE / 2;
        CubeParts.Ring(root.Transform, "Rim", rimAt, RIM_CUBE, looks.GearRim);

        for (int s = 0; s < SPOKES; s++)
            for (float r = HUB_CUBE / 2 + SPOKE_CUBE / 2; r < rimAt - RIM_CUBE / 2; r += SPOKE_CUBE)
                CubeParts.Polar(root.Transform, "Spoke", 45f + 360f * s / SPOKES, r, SPOKE_CUBE, looks.GearRim);

        CubeParts.Polar(root.Transform, "Hub", 45f, 0f, HUB_CUBE, looks.GearHub);
        return gear;
    }
}
