using System.Numerics;

namespace Platform.Dynamics;

/// <summary>A body as the solver sees it in a step; slot 0 is the world (no mass).</summary>
internal struct SolverBody
{
    public Vector3 V, W;
    public Vector3 BiasV, BiasW; // pushes out of overlaps: move the body this step, then are dropped
    public Vector3 InvMass; // per axis, zero on frozen axes
    public Mat3 InvI;
    public Vector3 Position;
}
