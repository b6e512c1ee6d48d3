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

/// <summary>Locks and hides the cursor when its scene starts. With <see cref="HoldButton"/> set, the lock holds only
/// while that mouse button is down (the view turns then), so between turns the pointer can reach the on-screen buttons.</summary>
public class LockMouseC : Behaviour
{
    /// <summary>Mouse button (0 left, 1 right, 2 middle) that holds the lock; below 0 the lock lasts the whole scene.</summary>
    public int HoldButton = -1;

    private bool locked;

    protected override void Start()
    {
        if (HoldButton < 0) Lock(true);
    }

    protected override void Update()
    {
        if (HoldButton < 0) return;
        // A paused game turns no view: the pointer goes back to the panels.
        bool want = Input.GetMouseButton(HoldButton) && Time.timeScale > 0.01f;
        if (want != locked) Lock(want);
    }

    // The next scene (the menus) gets its pointer back.
    protected override void OnDisable()
    {
        if (locked) Lock(false);
    }

    private void Lock(bool on)
    {
        locked = on;
        Cursor.lockState = on ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !on;
    }
}

/// <summary>M shows or hides the minimap camera.</summary>
public class MinimapOnOffC : Behaviour
{
    public GameObject? minimapCam;

    protected override void Update()
    {
        if (GameActions.Down(GameActions.Minimap) && minimapCam != null) minimapCam.SetActive(!minimapCam.ActiveSelf);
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
