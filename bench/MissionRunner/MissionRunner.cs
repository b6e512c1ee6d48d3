/*
 * Runs the bot through a number of missions without a window and reports results, speed,
 * allocation and JIT cost. Run reads the options, builds a host and a bot, then steps the host
 * frame by frame until the bot is done or a frame limit is hit. The mission table is printed from
 * the bot's MissionEnded event, which uses the stopwatch and JIT baselines that the loop resets
 * whenever a mission scene becomes active. The totals come after the loop, and the exit code tells
 * how it went.
 */
using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Bench.MissionRunner;

/// <summary>Plays missions headless with the bot at full speed, from a fresh store through the menus, and prints how
/// each went and how fast it was simulated.</summary>
/// <remarks>Usage: missions [count] [--from n] [--hero i] [--seed s] [--alloc-types]. Missions before --from are marked completed first.</remarks>
public static class MissionRunner
{
    /// <summary>
    /// Returns 0 when every reported mission was won, 1 when one was lost or the frame limit was
    /// reached, and 2 for an unknown argument.
    /// </summary>
    public static int Run(string[] args)
    {
        int count = 3, from = 1, hero = 0, seed = 12345;
        bool allocTypes = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // An option takes the next argument as its value. As the last argument it has none,
            // matches no branch and ends in the usage message.
            if (a == "--from" && i + 1 < args.Length) from = ParseOr(args[++i], from);
            else if (a == "--hero" && i + 1 < args.Length) hero = ParseOr(args[++i], hero);
            else if (a == "--seed" && i + 1 < args.Length) seed = ParseOr(args[++i], seed);
            else if (a == "--alloc-types") allocTypes = true;
            else if (int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) count = n;
            else { Console.Error.WriteLine($"unknown argument '{a}'; usage: missions [count] [--from n] [--hero i] [--seed s] [--alloc-types]"); return 2; }
        }
        // The start is clamped first because the largest count depends on it: with 10 plans,
        // starting at 8 leaves room for 3 missions.
        from = Math.Clamp(from, 1, MissionPlans.Count);
        count = Math.Clamp(count, 1, MissionPlans.Count - from + 1);
        hero = Math.Clamp(hero, 0, HeroModels.Count - 1);

        // As the game does: its methods are made ready on a background thread while the menus run.
        Desktop.App.JitWarmup.Start();
        using var host = Missions.ForBot(seed, from, hero);
        // Declared after the host, so it is disposed before the host it drives.
        using var bot = new Autoplayer(host) { MissionLimit = count, RetryOnDefeat = false };

        Console.WriteLine($"Playing {count} mission(s) from mission {from} with hero {HeroModels.Names[hero]}, frame step {host.Options.FixedFrameTime:0.####} s");
        Console.WriteLine("mission  result   kills   hp left   coins before -> after   sim s    frames   sim fps   x real time   jit ms (methods)");
        var wall = Stopwatch.StartNew();
        var missionWall = new Stopwatch();
        int lastHandle = -1;
        // Time the JIT spent while each mission ran (all threads), to tell warm-up from steady cost.
        TimeSpan jitAtStart = TimeSpan.Zero;
        long methodsAtStart = 0;
        bot.MissionEnded += r =>
        {
            missionWall.Stop();
            // The floor keeps the two speed divisions below from dividing by zero.
            double secs = Math.Max(1e-6, missionWall.Elapsed.TotalSeconds);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,7}  {1,-7} {2,3}/{3,-3}   {10,7}   {4,8} -> {5,-8}   {6,6:0.0}   {7,7}   {8,7:0}   {9,8:0.0}x   {11,6:0} ({12})",
                r.Mission, r.Won ? "WON" : "LOST", r.Kills, r.Needed, r.CoinsBefore, r.CoinsAfter, r.SimSeconds, r.Frames,
                r.Frames / secs, r.SimSeconds / secs, r.HitPointsLeft,
                (System.Runtime.JitInfo.GetCompilationTime() - jitAtStart).TotalMilliseconds,
                System.Runtime.JitInfo.GetCompiledMethodCount() - methodsAtStart));
        };

        host.LoadSceneNow(GameScenes.FirstScene);
        // That is 43,200 frames per mission, so three missions may take 129,600. Frames spent in
        // menus count too.
        double limit = 60 * 60 * count * 12.0; // frames: 12 simulated minutes per mission at most
        long frames = 0;
        var steady = new SteadyFrames();
        using var sampler = allocTypes ? new AllocationSampler() : null;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var switches = new SceneSwitchTimes();
        while (!bot.Done && frames < limit)
        {
            // State and scene handle are read before the frame, because the frame itself can end
            // the fight or switch scenes.
            bool fighting = bot.State == "fighting";
            int handle = host.SceneManager.ActiveScene.Handle;
            // Counts this thread only, so what the JIT warm-up or other threads allocate stays out
            // of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            var scene = host.SceneManager.ActiveScene;
            // A steady frame: the bot fought before and after it, in the same mission scene.
            if (fighting && bot.State == "fighting" && scene.Handle == handle) steady.Add(bytes);
            // Compares handles and not names, so loading the mission scene again also counts as a
            // switch.
            if (scene.Handle != lastHandle)
            {
                lastHandle = scene.Handle;
                if (scene.Name == SceneNames.GameScene)
                {
                    // The clock restarts after the frame that brought in the mission scene, so
                    // that frame is left out of the mission's speed. The JIT baselines are taken
                    // at the same point to cover the same span.
                    missionWall.Restart();
                    jitAtStart = System.Runtime.JitInfo.GetCompilationTime();
                    methodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
                }
            }
            switches.FrameEnded(scene, wall.Elapsed.TotalMilliseconds);
        }
        // Stopped before the summaries, so sorting and printing don't count as run time.
        wall.Stop();
        Console.WriteLine(steady.Summary());
        if (switches.Summary() is { Length: > 0 } switchLine) Console.WriteLine(switchLine);
        Console.WriteLine($"Collections over the run: gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}");
        if (sampler != null) Console.WriteLine(sampler.Summary());
        int won = bot.Reports.Count(r => r.Won);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} of {1} won; {2} frames in {3:0.0} s of wall time ({4:0} frames/s overall, menus and loading included)",
            won, bot.Reports.Count, frames, wall.Elapsed.TotalSeconds, frames / Math.Max(1e-6, wall.Elapsed.TotalSeconds)));
        foreach (var line in host.Log.Lines.Where(l => l.Level == LogLevel.Error).Take(5)) Console.WriteLine("error: " + line.Text);
        // Reached only through the frame limit. The positions printed here show where the hero and
        // the remaining enemies were when the bot got stuck or ran out of frames.
        if (!bot.Done)
        {
            Console.WriteLine($"stopped: frame limit reached; the bot was {bot.State}, kills {Game_Controls.Kills} of {Mission_scenerio.enemies_num}");
            var player = GameObject.FindWithTag(Tags.Player);
            if (player != null) Console.WriteLine($"  hero at {player.Transform.Position}");
            foreach (var e in GameObject.FindGameObjectsWithTag(Tags.Enemy)) Console.WriteLine($"  enemy {e.Name} at {e.Transform.Position}");
            return 1;
        }
        return won == bot.Reports.Count ? 0 : 1;
    }

    /// <summary>
    /// Text that isn't a whole number leaves the earlier value in place without a message: "--seed
    /// abc" keeps 12345.
    /// </summary>
    private static int ParseOr(string s, int fallback) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
