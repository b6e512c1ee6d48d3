/*
 * Runs small scenes through a test host to pin down how objects are copied, destroyed, messaged,
 * kept across scene loads and found by tag. Scenes are built in a callback that fills captured
 * locals, which the test body reads once the host exists. Removal and queued scene loads take
 * effect only as frames run, so the tests step the host before they check such results. The
 * private behaviours serve as probes: they hold references, record calls, or act inside Awake and
 * OnDestroy.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class ObjectLifeTests
{
    /// <summary>
    /// Has a field for each shape of reference a copy must handle: object, component, own type,
    /// list and array. Value shows that plain data is carried over too.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Target;
        public Transform? TargetTransform;
        public Holder? Other;
        public List<GameObject> Targets = new();
        public GameObject[] Array = [];
        public int Value;
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Got = new();
        public void Hit(object? arg) => Got.Add($"Hit {arg}");
        public void Ping() => Got.Add("Ping");
    }

    [Fact]
    public void A_copy_points_at_its_own_children_and_keeps_outside_references()
    {
        Holder copyHolder = null!;
        GameObject outside = null!, template = null!, child = null!;
        using var host = Hosts.WithScene(_ =>
        {
            outside = new GameObject("Outside");
            template = GameObject.CreateTemplate("Shot");
            child = new GameObject("Muzzle");
            child.Transform.SetParent(template.Transform);
            var h = template.AddComponent<Holder>();
            h.Target = child;
            h.TargetTransform = child.Transform;
            // A self reference: in the copy it must lead to the copy's own Holder, not back to the
            // template's.
            h.Other = h;
            // Mixes an inner and an outer object, so remapping has to be decided per element. The
            // array below holds the same two in reverse, which shows that order is kept as well.
            h.Targets = [child, outside];
            h.Array = [outside, child];
            h.Value = 7;
            // Instantiating through a component copies its whole object and returns the matching
            // component of the copy, which is why the object is reached through
            // copyHolder.GameObject.
            copyHolder = EngineObject.Instantiate(h, new Vector3(1, 2, 3), Quaternion.Identity);
        });
        var copy = copyHolder.GameObject;
        var copyChild = copy.Transform.Find("Muzzle")!.GameObject;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copyHolder.Target);
        Assert.Same(copyChild.Transform, copyHolder.TargetTransform);
        Assert.Same(copyHolder, copyHolder.Other);
        Assert.Equal([copyChild, outside], copyHolder.Targets);
        Assert.Equal([outside, copyChild], copyHolder.Array);
        Assert.Equal(7, copyHolder.Value);
        Assert.Equal("Shot(Clone)", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        var original = template.GetComponent<Holder>()!;
        Assert.Same(child, original.Target);
        // The copy needs a list of its own; with a shared one, remapping its elements would also
        // change the template.
        Assert.NotSame(original.Targets, copyHolder.Targets);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        // The template is hidden from lookup by name, and the live copy doesn't match because it
        // is called "Shot(Clone)".
        Assert.Null(GameObject.Find("Shot"));
    }

    [Fact]
    public void Destroy_removes_at_the_end_of_the_frame_and_a_delay_waits_scaled_time()
    {
        var seen = new List<string>();
        GameObject victim = null!, later = null!;
        using var host = Hosts.WithScene(_ =>
        {
            victim = new GameObject("Victim") { Tag = "Enemy" };
            later = new GameObject("Later");
            var killer = new GameObject("Killer").AddComponent<Recorder>();
            // The killer gets a separate list so that its own callbacks don't mix with those of
            // the victim in seen.
            killer.Calls = new List<string>();
            killer.OnUpdate = _ =>
            {
                // Limits the calls to the first frame; otherwise every update would ask for the
                // removals again.
                if (Time.frameCount != 1) return;
                EngineObject.Destroy(victim);
                EngineObject.Destroy(later, 0.5f);
                // Taken straight after the call: the victim is not yet marked destroyed and can
                // still be found by name.
                seen.Add($"after destroy: {victim.IsDestroyed} {GameObject.Find("Victim") != null}");
            };
        }, frameTime: 0.1f);
        var rec = victim.AddComponent<Recorder>();
        // Shares the list the killer writes to, so one sequence shows that the victim still got
        // LateUpdate after Destroy and that OnDestroy came last.
        rec.Calls = seen;
        host.Frame();
        Assert.Contains("after destroy: False True", seen);
        Assert.Contains("r:LateUpdate", seen);
        Assert.Equal("r:OnDestroy", seen[^1]);
        Assert.True(victim.IsDestroyed);
        Assert.Null(GameObject.FindWithTag("Enemy"));

        // The delay began in frame one. Three more frames of 0.1 s make 0.3 s, short of 0.5 s; the
        // next two reach it.
        host.RunFrames(3);
        Assert.False(later.IsDestroyed);
        host.RunFrames(2);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Messages_reach_receivers_and_no_receiver_is_fine()
    {
        Receiver root = null!, child = null!, hidden = null!;
        using var host = Hosts.WithScene(_ =>
        {
            root = new GameObject("Root").AddComponent<Receiver>();
            child = new GameObject("Child").AddComponent<Receiver>();
            child.Transform.SetParent(root.Transform);
            hidden = new GameObject("Hidden").AddComponent<Receiver>();
            hidden.Transform.SetParent(root.Transform);
            hidden.GameObject.SetActive(false);
        });
        // Neither call has a matching method anywhere below root. They must not throw, and the log
        // check at the end shows they leave nothing above Info level.
        root.SendMessage("NoSuchMethod");
        root.BroadcastMessage("NoSuchMethod", 3);
        // A broadcast covers root and its active descendants, while SendMessage stays on one
        // object. So child gets only "Hit 5", and the inactive object gets nothing.
        root.BroadcastMessage("Hit", 5);
        root.SendMessage(nameof(Receiver.Ping));
        Assert.Equal(["Hit 5", "Ping"], root.Got);
        Assert.Equal(["Hit 5"], child.Got);
        Assert.Empty(hidden.Got);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Keeps a single instance across loads. The first to wake is kept, and a later one finds two
    /// tagged objects and destroys itself.
    /// </summary>
    private sealed class KeepOne : Behaviour
    {
        protected internal override void Awake()
        {
            // The count includes this object, so more than one means another exists already. The
            // return matters because Destroy doesn't stop the method, and the duplicate would go
            // on to be kept as well.
            if (GameObject.FindGameObjectsWithTag("AdsManager").Length > 1) { Destroy(GameObject); return; }
            DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void A_kept_object_survives_two_loads_without_a_duplicate()
    {
        using var host = new GameHost();
        foreach (var name in new[] { "MainMenu", "GameScene" })
            host.SceneManager.Register(name, _ =>
            {
                // The initializer sets the tag before AddComponent, so Awake already counts its
                // own object.
                new GameObject("AdsManager") { Tag = "AdsManager" }.AddComponent<KeepOne>();
                new GameObject("Local " + name);
            });
        host.LoadSceneNow("MainMenu");
        var kept = GameObject.FindWithTag("AdsManager")!;

        // Load only queues the change, and the following frame carries it out, unlike LoadSceneNow
        // above.
        host.SceneManager.Load("GameScene");
        host.Frame();
        host.SceneManager.Load("MainMenu");
        host.Frame();
        // A further frame, so that the duplicate from the second MainMenu load has been removed
        // before the count.
        host.Frame();

        Assert.Single(GameObject.FindGameObjectsWithTag("AdsManager"));
        Assert.Same(kept, GameObject.FindWithTag("AdsManager"));
        Assert.False(kept.IsDestroyed);
        // A kept object moves to a scene of its own with this name, so unloading the active scene
        // doesn't reach it.
        Assert.Equal("DontDestroyOnLoad", kept.Scene!.Name);
        Assert.Null(GameObject.Find("Local GameScene"));
        Assert.NotNull(GameObject.Find("Local MainMenu"));
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().Name);
    }

    private sealed class LeavesDebris : Behaviour
    {
        /// <summary>
        /// Makes an object in the middle of the scene's teardown. It carries a name and a tag so
        /// that both kinds of lookup can be checked for leftovers.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("Debris") { Tag = "Enemy" };
    }

    [Fact]
    public void Objects_made_while_a_scene_ends_end_with_it()
    {
        using var host = new GameHost();
        host.SceneManager.Register("A", _ => new GameObject("Wreck").AddComponent<LeavesDebris>());
        host.SceneManager.Register("B", _ => new GameObject("Fresh"));
        host.LoadSceneNow("A");
        host.SceneManager.Load("B");
        host.Frame();
        Assert.Null(GameObject.Find("Debris"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.NotNull(GameObject.Find("Fresh"));
    }

    [Fact]
    public void Tag_lookups_find_only_active_objects()
    {
        GameObject parent = null!, a = null!, b = null!;
        using var host = Hosts.WithScene(_ =>
        {
            parent = new GameObject("Parent");
            a = new GameObject("A") { Tag = "Enemy" };
            a.Transform.SetParent(parent.Transform);
            b = new GameObject("B") { Tag = "Enemy" };
            // Tagged like the others but a template, so no lookup below may return it.
            GameObject.CreateTemplate("T").Tag = "Enemy";
        });
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Equal([a, b], GameObject.FindGameObjectsWithTag("Enemy"));

        // Hides a only through its parent; its own active flag stays set. That is why showing the
        // parent again later is enough to bring it back.
        parent.SetActive(false);
        Assert.Same(b, GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.Find("A"));
        // The component lookup into a caller's list clears it first too, and sees hidden children only when asked.
        var transforms = new List<Transform> { b.Transform };
        // The result starts with the object itself, followed by its children. The list held b's
        // transform, which must be gone.
        parent.GetComponentsInChildren(transforms, includeInactive: true);
        Assert.Equal([parent.Transform, a.Transform], transforms);
        parent.GetComponentsInChildren(transforms);
        Assert.Empty(transforms);

        b.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        // The caller's list is cleared first, so a stale result never survives.
        var found = new List<GameObject> { parent };
        GameObject.FindGameObjectsWithTag("Enemy", found);
        Assert.Empty(found);

        parent.SetActive(true);
        b.SetActive(true);
        Assert.Equal([a, b], GameObject.FindGameObjectsWithTag("Enemy"));
        GameObject.FindGameObjectsWithTag("Enemy", found);
        Assert.Equal([a, b], found);

        // Changing the tag of a live object must move it between lookups at once, with no frame in
        // between.
        a.Tag = "Player";
        Assert.Same(b, GameObject.FindWithTag("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Player"));

        EngineObject.Destroy(b);
        host.Frame();
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }
}
