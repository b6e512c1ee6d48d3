using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Keeps one enemy alive around the hero in play: it spawns at the hero's "Enemy_Point", and a copy left 30 m
/// behind, one that has come within 1 m, or one that was killed is replaced by a fresh one.</summary>
public class EnemyInst : Behaviour
{
    public const float LeftBehind = 30f;
    public const float Reached = 1f;

    public GameObject[] Enemyprefeb = Array.Empty<GameObject>();
    public int First_Prefeb_Iteration;
    private GameObject? Objects;
    private Transform? Coin_Point;
    private GameObject? player;
    public GameObject[] GamePlayers = Array.Empty<GameObject>();
    private float dist;
    private int count;
    private GameObject? prefeb;

    /// <summary>The copies spawned so far, for the HUD and the tests.</summary>
    public int Spawned { get; private set; }
    public GameObject? Current => prefeb;
    public GameObject? Player => player;

    protected override void Start()
    {
        // The hero in play is stored under "ItemInPlay"; the older key is honoured when a store has it.
        int index = PlayerPrefs.HasKey(PrefKeys.CurrentItemInPlay)
            ? PlayerPrefs.GetInt(PrefKeys.CurrentItemInPlay, 0)
            : PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        if (index < 0 || index >= GamePlayers.Length) return;
        player = GamePlayers[index];
        Coin_Point = player != null ? player.Transform.Find("Enemy_Point") : null;
        Coinsinstsn();
    }

    public void Coinsinstsn()
    {
        if (Enemyprefeb.Length == 0 || IsMissing(Coin_Point)) return;
        if (count <= First_Prefeb_Iteration)
        {
            Objects = Enemyprefeb[0];
            count++;
        }
        if (count > First_Prefeb_Iteration)
        {
            // With one template there is no other to pick, so the first serves.
            Objects = Enemyprefeb.Length > 1 ? Enemyprefeb[Platform.Core.Random.Range(1, Enemyprefeb.Length)] : Enemyprefeb[0];
            count = 0;
        }
        prefeb = Instantiate(Objects!, Coin_Point!.Position, Quaternion.Identity);
        Spawned++;
    }

    protected override void LateUpdate()
    {
        if (IsMissing(player) || IsMissing(Coin_Point)) return;
        if (IsMissing(prefeb) || prefeb!.IsBeingDestroyed) { Coinsinstsn(); return; }
        dist = Vector3.Distance(prefeb.Transform.Position, player!.Transform.Position);
        if (dist >= LeftBehind || dist <= Reached)
        {
            Destroy(prefeb);
            Coinsinstsn();
        }
    }
}

/// <summary>Spawns one copy of an enemy at its own place when the scene starts.</summary>
public class Enemy_inst : Behaviour
{
    public GameObject? Enemy;

    protected override void Start()
    {
        if (Enemy != null) Instantiate(Enemy, Transform.Position, Quaternion.Identity);
    }
}

/// <summary>A kill zone: an enemy that falls into its trigger dies (and counts as a kill); anything else is ignored.</summary>
public class enemy_trig : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Enemy)) return;
        other.GameObject.GetComponent<StatusC>()?.Death();
    }
}

/// <summary>A follow point on the camera of the form in play: the on-foot camera in the hero and drone forms, the car
/// camera in the car; any other form number keeps the last one.</summary>
#pragma warning disable CS8981 // the game's own type name
public class spawner : Behaviour
#pragma warning restore CS8981
{
    public GameObject? p_cam;
    public GameObject? C_cam;
    public GameObject? target;

    protected override void Start() => target = p_cam;

    protected override void Update()
    {
        if (PlayerTransformation.player_nnumber == 1) target = p_cam;
        else if (PlayerTransformation.player_nnumber == 2) target = C_cam;
        if (!IsMissing(target)) Transform.Position = target!.Transform.Position;
    }
}

/// <summary>A watcher (a security camera, a sentry) that turns toward the hero while he is within its range.</summary>
#pragma warning disable CS8981 // the game's own type name
public class lookatplayer : Behaviour
#pragma warning restore CS8981
{
    public GameObject? player;
    public float speed = 150f;
    public int detection_range = 10;
    private float dist;

    protected override void Start() => player = GameObject.FindWithTag(Tags.Player);

    protected override void FixedUpdate()
    {
        // The hero changes form (and object) during a mission, so a lost player is looked up again.
        if (IsMissing(player) || !player!.ActiveInHierarchy) player = GameObject.FindWithTag(Tags.Player);
        if (player == null) return;
        dist = Vector3.Distance(player.Transform.Position, Transform.Position);
        if (dist > detection_range) return;
        var to = player.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(to), Time.fixedDeltaTime * speed);
    }
}
