using System.Collections;
using System.Numerics;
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

/// <summary>Summons a pet for the caster of the skill that fired this object, its stats scaled to the caster's level.</summary>
public class SpawnPetC : Behaviour
{
    public GameObject? petTemplate;
    public float additionY = 0.3f;
    public bool autoSetLvStatus;
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    public int min;
    public int max;

    protected override void Start()
    {
        var caster = GetComponent<ShotStatus>()?.shooter;
        var slot = caster.Alive() ? caster!.GetComponent<AttackComponent>() : null;
        if (slot?.Pet is { } old && old.Alive()) old.GetComponent<StatusC>()?.Death();
        if (petTemplate != null)
        {
            var rot = caster.Alive() ? caster!.Transform.Rotation : Transform.Rotation;
            var pet = EngineObject.Instantiate(petTemplate, Transform.Position + new Vector3(0, additionY, 0), rot);
            var ally = pet.GetComponent<AllyAi>();
            if (ally != null) ally.Master = caster;
            if (slot != null) slot.Pet = pet;
            if (autoSetLvStatus)
            {
                currentLv = caster?.GetComponent<StatusC>()?.level ?? currentLv;
                CalculateStatLv(pet);
            }
        }
        EngineObject.Destroy(GameObject);
    }

    /// <summary>Sets the pet's six stats on the line from minStatus at level 1 to maxStatus at maxLevel.</summary>
    public void CalculateStatLv(GameObject pet)
    {
        var s = pet.GetComponent<StatusC>();
        if (s == null) return;
        s.atk = Scale(minStatus.atk, maxStatus.atk);
        s.def = Scale(minStatus.def, maxStatus.def);
        s.matk = Scale(minStatus.matk, maxStatus.matk);
        s.mdef = Scale(minStatus.mdef, maxStatus.mdef);
        s.maxHealth = Scale(minStatus.maxHealth, maxStatus.maxHealth);
        s.health = s.maxHealth;
        s.maxMana = Scale(minStatus.maxMana, maxStatus.maxMana);
        s.mana = s.maxMana;
    }

    private int Scale(int low, int high)
    {
        int span = maxLevel - 1;
        // A top level of 1 leaves no line to follow: every stat is 0 rather than a division fault.
        if (span == 0) { min = max = 0; return 0; }
        min = (maxLevel - currentLv) * low / span;
        max = (currentLv - 1) * high / span;
        return min + max;
    }
}

/// <summary>Brings an enemy back at a random spawn point after a delay, then removes itself.</summary>
public class RespawnMonsterC : Behaviour
{
    public GameObject? enemy;
    public string pointName = Tags.SpawnPoint;
    public float delay = 3;
    public float randomPoint = 10;

    /// <summary>The enemy brought back, once it is.</summary>
    public GameObject? Spawned { get; private set; }

    protected override void Start() => StartCoroutine(Respawn());

    private IEnumerator Respawn()
    {
        var points = GameObject.FindGameObjectsWithTag(pointName);
        if (points.Length == 0)
        {
            EngineObject.Destroy(GameObject, delay + 1f);
            yield break;
        }
        var point = points[Platform.Core.Random.Range(0, points.Length)];
        yield return Wait.Seconds(delay);
        if (enemy != null && point.Alive())
        {
            var offset = new Vector3(Platform.Core.Random.Range(0f, randomPoint), 0, Platform.Core.Random.Range(0f, randomPoint));
            Spawned = EngineObject.Instantiate(enemy, point.Transform.Position + offset, point.Transform.Rotation);
            Spawned.Name = enemy.Name;
        }
        EngineObject.Destroy(GameObject, 1f);
    }
}

/// <summary>A gate that sends the hero to another map, to the spawn point of that name.</summary>
public class TeleporterC : Behaviour
{
    public string teleportToMap = SceneNames.Level1;
    public string spawnPointName = "PlayerSpawn1";
    public bool allowMountEnter = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        if (!allowMountEnter && GlobalConditionC.freezePlayer) return;
        var status = go.GetComponent<StatusC>();
        if (status != null) status.spawnPointName = spawnPointName;
        ChangeMap();
    }

    /// <summary>Sends the mounts away and loads the target map.</summary>
    public void ChangeMap()
    {
        foreach (var m in GameObject.FindGameObjectsWithTag(Tags.Mount)) m.SendMessage(nameof(Mount.DestroySelf));
        SceneManager.LoadScene(teleportToMap);
    }
}

/// <summary>Gives the hero experience once, when it appears.</summary>
public class GainEXPC : Behaviour
{
    public int expGain = 20;
    public GameObject? player;

    protected override void Start()
    {
        player = GameObject.FindWithTag(Tags.Player);
        player?.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
