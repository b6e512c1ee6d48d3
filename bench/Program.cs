/*
 * Picks a runner by the first argument: three exact, case-sensitive words pass the remaining
 * arguments on and return that runner's result; otherwise BenchmarkDotNet gets them all.
 */
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "missions") return MissionRunner.MissionRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "physics-phases") return Physics.PhysicsProfile.Phases(args[1..]);
        if (args.Length > 0 && args[0] == "physics-long") return Physics.PhysicsProfile.Long(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
