using Platform;

namespace Game;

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

internal static class KeepAlive
{
    /// <summary>Two or more active objects with this tag: this one goes.</summary>
    public static bool RemoveIfDuplicate(Behaviour b)
    {
        if (GameObject.FindGameObjectsWithTag(b.GameObject.Tag).Length < 2) return false;
        EngineObject.Destroy(b.GameObject);
        return true;
    }
}

/// <summary>Locks and hides the cursor when its scene starts.</summary>
public class LockMouseC : Behaviour
{
    protected override void Start()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }
}

/// <summary>M shows or hides the minimap camera.</summary>
public class MinimapOnOffC : Behaviour
{
    public GameObject? minimapCam;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M) && minimapCam != null) minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}

/// <summary>Slows time almost to a stop, for scripted moments.</summary>
public class TimeScaleSetting : Behaviour
{
    public void SetMyTimeScale() => Time.timeScale = 0.001f;
}

/// <summary>Swaps two panels: shows one, hides the other.</summary>
public class Nextscene : Behaviour
{
    public GameObject? next;
    public GameObject? previous;

    public void Sceneshift()
    {
        next?.SetActive(true);
        previous?.SetActive(false);
    }
}

/// <summary>A marker that scenes may hold; no behaviour of its own.</summary>
public class DontDestroyOnloadC : Behaviour { }

/// <summary>A marker for a title canvas; no behaviour of its own.</summary>
public class TitleCanvasC : Behaviour { }
