using Platform;

namespace Game.Flow;

/// <summary>Same keep-alive as <see cref="dontDesrtroy"/>; scenes may use either.</summary>
public class Dontdestroy : Behaviour
{
    private bool duplicate;

    protected override void Awake() => duplicate = KeepAlive.RemoveIfDuplicate(this);

    protected override void Start()
    {
        if (!duplicate) DontDestroyOnLoad(GameObject);
    }
}
