namespace Velmora.Engine.Physics;

/// <summary>The slab test shared by box ray casts and swept box contacts.</summary>
internal static class Slab
{
    /// <summary>Below this the path runs along the slab and the parameter bounds are all or nothing.</summary>
    private const float Parallel = 1e-9f;

    /// <summary>
    /// Narrows [enter, exit] to where the point s0 + ds·t lies within reach of 0 on one axis;
    /// false once nothing is left.
    /// </summary>
    public static bool Narrow(float s0, float ds, float reach, ref float enter, ref float exit)
    {
        if (MathF.Abs(ds) < Parallel)
        {
            return MathF.Abs(s0) <= reach;
        }

        float t1 = (-reach - s0) / ds;
        float t2 = (reach - s0) / ds;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }
}
