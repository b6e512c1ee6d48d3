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
