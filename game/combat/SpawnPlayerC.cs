using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Puts the hero into a map: creates one when the map has none, else places the one carried over at its spawn point.</summary>
public class SpawnPlayerC : Behaviour
{
    public GameObject? player;
    public Transform? mainCam;

    private sealed class Shared { public bool onLoadGame; }

    /// <summary>A saved game is being loaded: the carried-over hero keeps its position.</summary>
    public static bool onLoadGame { get => Statics.Of<Shared>().onLoadGame; set => Statics.Of<Shared>().onLoadGame = value; }

    /// <summary>The hero this spawner created or placed.</summary>
    public GameObject? Spawned { get; private set; }

    protected override void Start()
    {
        var hero = GameObject.FindWithTag(Tags.Player);
        if (hero == null)
        {
            if (player == null) return;
            hero = EngineObject.Instantiate(player, Transform.Position, Transform.Rotation);
            Spawned = hero;
            mainCam = GameObject.FindWithTag(Tags.MainCamera)?.Transform;
            var orbit = mainCam?.GameObject.GetComponent<OrbitCamera>();
            if (orbit != null) orbit.Target = hero.Transform;
            Remember(hero);
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
            return;
        }
        Spawned = hero;
        var name = hero.GetComponent<StatusC>()?.spawnPointName;
        var at = string.IsNullOrEmpty(name) ? null : GameObject.Find(name);
        if (at != null && !onLoadGame)
            hero.Transform.Root.SetPositionAndRotation(at.Transform.Position, at.Transform.Rotation);
        Remember(hero);
        onLoadGame = false;
        var kept = AttackComponent.MainCamera;
        if (kept.Alive())
            foreach (var cam in GameObject.FindGameObjectsWithTag(Tags.MainCamera))
                if (cam != kept) EngineObject.Destroy(cam);
    }

    private static void Remember(GameObject hero)
    {
        var p = hero.Transform.Position;
        PlayerPrefs.SetFloat(PrefKeys.PlayerX, p.X);
        PlayerPrefs.SetFloat(PrefKeys.PlayerY, p.Y);
        PlayerPrefs.SetFloat(PrefKeys.PlayerZ, p.Z);
    }
}
