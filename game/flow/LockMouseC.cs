using Platform;

namespace Game.Flow;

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
