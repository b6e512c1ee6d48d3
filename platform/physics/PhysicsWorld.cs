using Platform.Core;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>The 3D and 2D physics of one host, stepped by the frame at the fixed step.</summary>
public sealed partial class PhysicsWorld : HostModule, ITransformWatcher
{
    private readonly GameHost host;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        World2D = new World2D(host);
    }

    /// <summary>One physics step: integrate bodies, resolve contacts, then trigger enter, stay and exit callbacks.</summary>
    internal void Step(float dt) => StepCore(dt);

    protected internal override void FixedStep(float dt) => Step(dt);

    partial void StepCore(float dt);

    internal World2D World2D { get; }

    /// <summary>Logs one line naming the object the first time a non-finite value reaches it; the value itself is dropped.</summary>
    internal static void ReportBad(Component c, string what)
    {
        ref bool logged = ref BadFlag(c, out bool has);
        if (has && logged) return;
        if (has) logged = true;
        string name = c.HasObject ? c.GameObject.Name : c.GetType().Name;
        var host = c.HasObject ? c.GameObject.Host : GameHost.CurrentOrNull;
        host?.Log.Warning($"Physics: ignored a non-finite {what} on '{name}'; it keeps its last finite state");
    }

    private static bool dummyFlag;

    private static ref bool BadFlag(Component c, out bool has)
    {
        has = true;
        switch (c)
        {
            case Rigidbody b: return ref b.badLogged;
            case Collider col: return ref col.badLogged;
            case Rigidbody2D b2: return ref b2.badLogged;
            default: has = false; return ref dummyFlag;
        }
    }
}
