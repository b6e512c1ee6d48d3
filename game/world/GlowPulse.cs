/*
 * Scales the object around its starting size by a sine of the game time.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>Makes glowing things breathe: a slow scale pulse, for embers and portals.</summary>
public sealed class GlowPulse : Behaviour
{
    public float Amount = 0.12f;
    public float Speed = 3f;
    private Vector3 rest;
    private float phase;

    protected override void Start()
    {
        rest = Transform.LocalScale;
        // Taken from the position, so objects in different places need not pulse in step.
        phase = Transform.Position.X * 0.37f + Transform.Position.Z * 0.21f;
    }

    protected override void Update()
    {
        float k = 1f + Amount * MathF.Sin(Time.time * Speed + phase);
        // Height runs against width: at k = 1.12 it is 0.88.
        Transform.LocalScale = new Vector3(rest.X * k, rest.Y * (2f - k), rest.Z * k);
    }
}
