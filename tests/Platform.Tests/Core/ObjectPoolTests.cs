/*
 * Checks that a pooled template hands its copies out again instead of building new ones, and that
 * a reused copy starts like a fresh one. ObjectPool.For switches pooling on for a template; from
 * then on Instantiate takes from the pool and Destroy hands back at the end of the frame. Each
 * test builds the template with Shot, gets its pool before the first copy, and runs frames between
 * destroying and checking. FreeCount tells how many copies wait in the pool, and Made how many
 * were built.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>Writes down its life callbacks and keeps a hit count for one life.</summary>
    private sealed class Life : Behaviour, IPooled
    {
        /// <summary>
        /// Survives a return to the pool, since OnReuse resets only Hits. A test that wants the
        /// callbacks of one life alone has to clear it.
        /// </summary>
        public List<string> Seen = new();
        public int Hits;
        public int Reused, Returned;
        protected internal override void Awake() => Seen.Add("Awake");
        protected internal override void OnEnable() => Seen.Add("OnEnable");
        protected internal override void Start() => Seen.Add("Start");
        protected internal override void OnDisable() => Seen.Add("OnDisable");
        protected internal override void OnDestroy() => Seen.Add("OnDestroy");
        /// <summary>
        /// Script fields are the script's own job to reset: the pool restores what the engine
        /// knows, and this hook handles the rest.
        /// </summary>
        public void OnReuse() { Reused++; Hits = 0; }
        public void OnReturned() => Returned++;
    }

    /// <summary>
    /// Builds a template whose parts each hold state that a life can change: tag, script, body, and
    /// a child with a position and particles. Must run inside a host's scene.
    /// </summary>
    private static GameObject Shot()
    {
        var t = GameObject.CreateTemplate("Shot");
        t.Tag = "Bullet";
        t.AddComponent<Life>();
        t.AddComponent<Rigidbody>().UseGravity = false;
        t.AddComponent<SphereCollider>().IsTrigger = true;
        var trail = new GameObject("Trail");
        trail.Transform.SetParent(t.Transform, false);
        trail.Transform.LocalPosition = new Vector3(0, 0, -1);
        var ps = trail.AddComponent<ParticleSystem>();
        // One burst with no steady rate and no loop makes the particle count exactly 5 after
        // playing, and 0 before.
        ps.Burst = 5; ps.RatePerSecond = 0; ps.Loop = false;
        return t;
    }

    [Fact]
    public void A_destroyed_copy_comes_back_on_the_next_take_reset_to_how_a_fresh_copy_starts()
    {
        GameObject template = null!;
        using var host = Hosts.WithScene(_ => template = Shot());
        // Has to come before the first Instantiate, as a template without a pool is copied
        // plainly.
        var pool = ObjectPool.For(template);

        var first = EngineObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        host.RunFrames(2);
        var life = first.GetComponent<Life>()!;
        Assert.Equal(["Awake", "OnEnable", "Start"], life.Seen);
        var trail = first.Transform.Find("Trail")!;
        Assert.Equal(5, trail.GetComponent<ParticleSystem>()!.ParticleCount);

        // A life changes what the engine knows of the copy and what the script keeps.
        life.Hits = 3;
        first.Tag = "Untagged";
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 9);
        trail.LocalPosition = new Vector3(5, 5, 5);
        // Hides the child and, on the next line, disables the script. Both must be on again in the
        // next life, although neither was changed on the root object.
        trail.GameObject.SetActive(false);
        life.Enabled = false;
        EngineObject.Destroy(first);
        host.RunFrames(1);
        // The copy was handed back rather than removed: it still exists but is inactive, and
        // OnDestroy never ran.
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(1, life.Returned);
        Assert.Equal("OnDisable", life.Seen[^1]);
        Assert.DoesNotContain("OnDestroy", life.Seen);

        // Leaves only the second life's callbacks for the check at the end.
        life.Seen.Clear();
        var second = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal("Shot(Clone)", second.Name);
        Assert.Equal("Bullet", second.Tag);
        Assert.Equal(new Vector3(0, 2, 0), second.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -1), trail.LocalPosition);
        Assert.True(trail.GameObject.ActiveInHierarchy);
        Assert.True(life.Enabled);
        Assert.Equal((1, 0), (life.Reused, life.Hits));
        Assert.Equal(Vector3.Zero, second.GetComponent<Rigidbody>()!.Velocity);
        // Old particles are cleared on the take; the burst of 5 appears only once a frame has run.
        Assert.Equal(0, trail.GetComponent<ParticleSystem>()!.ParticleCount);
        host.RunFrames(1);
        // Awake ran once for the copy; OnEnable and Start run again, and the trail plays again.
        Assert.Equal(["OnEnable", "Start"], life.Seen);
        Assert.Equal(5, trail.GetComponent<ParticleSystem>()!.ParticleCount);
        // Two takes were served by a single built copy.
        Assert.Equal(1, pool.Made);
    }

    [Fact]
    public void Prewarmed_copies_stay_hidden_and_asleep_and_draw_no_random_numbers()
    {
        GameObject template = null!;
        // A reference host with the same seed and template but no pool. Its next number is what
        // the other host must still give after prewarming three copies and running two frames; one
        // extra draw would shift the sequence.
        using var plain = Hosts.WithScene(_ => Shot(), seed: 9);
        uint expected = plain.Random.NextUInt();

        using var host = Hosts.WithScene(_ => template = Shot(), seed: 9);
        var pool = ObjectPool.For(template).Prewarm(3);
        host.RunFrames(2);
        Assert.Equal(3, pool.FreeCount);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Bullet"));
        Assert.Equal(expected, host.Random.NextUInt());

        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.RunFrames(1);
        Assert.Equal(["Awake", "OnEnable", "Start"], copy.GetComponent<Life>()!.Seen);
        // The first take of a prewarmed copy is its first life, so OnReuse isn't called.
        Assert.Equal(0, copy.GetComponent<Life>()!.Reused);
        // Three were built and one is out, which leaves two.
        Assert.Equal((2, 3), (pool.FreeCount, pool.Made));
    }

    [Fact]
    public void An_old_life_does_not_reach_into_the_next_one()
    {
        GameObject template = null!;
        using var host = Hosts.WithScene(_ => template = Shot());
        var pool = ObjectPool.For(template);

        // A timed removal from the first life is forgotten when the copy goes back early.
        var first = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        EngineObject.Destroy(first, 0.5f);
        host.RunFrames(1);
        EngineObject.Destroy(first);
        host.RunFrames(1);
        var second = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        // Runs well past the 0.5 s of the old timer, which would otherwise hide the second life.
        host.RunFor(1f);
        Assert.True(second.ActiveInHierarchy);

        // Destroying it twice in one frame hands it back once.
        EngineObject.Destroy(second);
        EngineObject.Destroy(second);
        host.RunFrames(1);
        // A count of 2 would mean that the same copy could be handed to two takers.
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void A_copy_under_a_destroyed_object_goes_back_and_a_copy_that_lost_a_part_is_not_kept()
    {
        GameObject template = null!, enemy = null!;
        using var host = Hosts.WithScene(_ =>
        {
            template = Shot();
            enemy = new GameObject("Enemy");
        });
        var pool = ObjectPool.For(template);
        // The last argument makes the effect a child of the enemy, so destroying the enemy reaches
        // it too.
        var effect = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, enemy.Transform);
        host.RunFrames(1);
        EngineObject.Destroy(enemy);
        host.RunFrames(1);
        Assert.True(enemy.IsDestroyed);
        Assert.False(effect.IsDestroyed);
        // The copy is detached on its way back; left under the enemy it would have been destroyed
        // with it.
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(1, pool.FreeCount);

        var again = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Takes the child out of the copy for good. Reuse could no longer match the template, so
        // the pool lets the copy be destroyed.
        EngineObject.Destroy(again.Transform.Find("Trail")!.GameObject);
        host.RunFrames(1);
        EngineObject.Destroy(again);
        host.RunFrames(1);
        Assert.True(again.IsDestroyed);
        Assert.Equal(0, pool.FreeCount);
        var fresh = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(again, fresh);
        // The loss stayed with that one copy; the template still has its child.
        Assert.NotNull(fresh.Transform.Find("Trail"));
    }

    [Fact]
    public void Pools_end_with_their_scene_and_only_templates_are_pooled()
    {
        GameObject template = null!, live = null!;
        using var host = Hosts.WithScene(_ =>
        {
            template = Shot();
            live = new GameObject("Live");
        });
        // A live object is refused with an exception.
        Assert.Throws<ArgumentException>(() => ObjectPool.For(live));
        var pool = ObjectPool.For(template).Prewarm(2);
        // Prewarmed copies are inactive roots of the active scene. ToArray fixes the list now,
        // because the scene is about to be replaced.
        var copies = host.SceneManager.ActiveScene.GetRootGameObjects().Where(g => g.Name == "Shot(Clone)").ToArray();
        Assert.Equal(2, copies.Length);

        host.SceneManager.Register("Next", _ => { });
        host.LoadSceneNow("Next");
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        // A new scene starts without the old pool: the template copies plainly until it is pooled again.
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.DoesNotContain(copy, copies);
        // Asking again after the scene change builds a new pool instead of returning the ended
        // one.
        Assert.NotSame(pool, ObjectPool.For(template));
    }
}
