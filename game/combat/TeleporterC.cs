using Platform;
using Platform.Kit;

namespace Game.Combat;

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
