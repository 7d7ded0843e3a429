namespace Gearfall.Platform;

/// <summary>The state of every grain (a small round body moved by <see cref="GrainSolver"/>), one array per quantity
/// so the solver runs through them in order. A grain is removed by moving the last one into its place.</summary>
internal sealed class Grains
{
    /// <summary>Bodies a grain can be touching at once, for the collision events (walls, gears).</summary>
    public const int TouchSlots = 4;

    public int Count;
    public float[] X = [], Y = [], Vx = [], Vy = [], Angle = [], Spin = [];
    public float[] Radius = [], InverseMass = [], Friction = [], Restitution = [];
    public float[] Fx = [], Fy = [], Torque = [];
    public float[] LinearDamping = [], AngularDamping = [];
    public bool[] UsesGravity = [], FixedRotation = [];
    /// <summary>Without a solid collider (taken away, disabled) a grain still moves but meets nothing.</summary>
    public bool[] Solid = [];
    public int[] Category = [], CollidesWith = [];
    public BodyHost[] Host = [];
    /// <summary>The bodies each grain touched up to the last step, and in which step: TouchSlots a grain.</summary>
    public BodyHost?[] TouchHost = [];
    public int[] TouchStep = [];
    public int[] TouchRecord = [];

    /// <summary>A new grain at rest at the origin; without a host (a heap read from a file) it belongs to no body.</summary>
    public int Add(BodyHost? host)
    {
        if (Count == X.Length) Grow(Math.Max(64, Count * 2));
        int i = Count++;
        Host[i] = host!;
        X[i] = Y[i] = Vx[i] = Vy[i] = Angle[i] = Spin[i] = 0f;
        Fx[i] = Fy[i] = Torque[i] = 0f;
        Radius[i] = 0.5f;
        InverseMass[i] = 1f;
        Friction[i] = Restitution[i] = LinearDamping[i] = AngularDamping[i] = 0f;
        UsesGravity[i] = true;
        FixedRotation[i] = Solid[i] = false;
        Category[i] = CollidesWith[i] = 0;
        Array.Clear(TouchHost, i * TouchSlots, TouchSlots);
        if (host != null) host.Grain = i;
        return i;
    }

    /// <summary>Room for this many grains in one growth: a win lets a whole picture's tiles go in one batch.</summary>
    public void Reserve(int count)
    {
        if (count > X.Length) Grow(Math.Max(count, X.Length * 2));
    }

    public void Remove(int i)
    {
        int last = --Count;
        Host[i].Grain = -1;
        if (i != last)
        {
            X[i] = X[last]; Y[i] = Y[last]; Vx[i] = Vx[last]; Vy[i] = Vy[last];
            Angle[i] = Angle[last]; Spin[i] = Spin[last];
            Radius[i] = Radius[last]; InverseMass[i] = InverseMass[last];
            Friction[i] = Friction[last]; Restitution[i] = Restitution[last];
            Fx[i] = Fx[last]; Fy[i] = Fy[last]; Torque[i] = Torque[last];
            LinearDamping[i] = LinearDamping[last]; AngularDamping[i] = AngularDamping[last];
            UsesGravity[i] = UsesGravity[last]; FixedRotation[i] = FixedRotation[last]; Solid[i] = Solid[last];
            Category[i] = Category[last]; CollidesWith[i] = CollidesWith[last];
            Host[i] = Host[last];
            Host[i].Grain = i;
            Array.Copy(TouchHost, last * TouchSlots, TouchHost, i * TouchSlots, TouchSlots);
            Array.Copy(TouchStep, last * TouchSlots, TouchStep, i * TouchSlots, TouchSlots);
            Array.Copy(TouchRecord, last * TouchSlots, TouchRecord, i * TouchSlots, TouchSlots);
        }
        Host[last] = null!;
        Array.Clear(TouchHost, last * TouchSlots, TouchSlots);
    }

    void Grow(int n)
    {
        Array.Resize(ref X, n); Array.Resize(ref Y, n); Array.Resize(ref Vx, n); Array.Resize(ref Vy, n);
        Array.Resize(ref Angle, n); Array.Resize(ref Spin, n);
        Array.Resize(ref Radius, n); Array.Resize(ref InverseMass, n);
        Array.Resize(ref Friction, n); Array.Resize(ref Restitution, n);
        Array.Resize(ref Fx, n); Array.Resize(ref Fy, n); Array.Resize(ref Torque, n);
        Array.Resize(ref LinearDamping, n); Array.Resize(ref AngularDamping, n);
        Array.Resize(ref UsesGravity, n); Array.Resize(ref FixedRotation, n); Array.Resize(ref Solid, n);
        Array.Resize(ref Category, n); Array.Resize(ref CollidesWith, n);
        Array.Resize(ref Host, n);
        Array.Resize(ref TouchHost, n * TouchSlots);
        Array.Resize(ref TouchStep, n * TouchSlots);
        Array.Resize(ref TouchRecord, n * TouchSlots);
    }
}
