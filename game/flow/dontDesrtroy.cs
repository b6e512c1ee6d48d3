using Platform;

namespace Game.Flow;

/// <summary>Keeps its object across scene loads; a later copy with the same tag removes itself.</summary>
public class dontDesrtroy : Behaviour
{
    private bool duplicate;

    protected override void Awake() => duplicate = KeepAlive.RemoveIfDuplicate(this);

    protected override void Start()
    {
        if (!duplicate) DontDestroyOnLoad(GameObject);
    }
}
