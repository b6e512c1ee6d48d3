/*
 * Uses the saved ItemInPlay index to activate one Drone entry.
 */
using Platform;

namespace Game.Hero;

/// <summary>Shows the chosen hero's own drone look.</summary>
public class On_Drone : Behaviour
{
    public GameObject[] Drone = Array.Empty<GameObject>();

    protected override void Start()
    {
        int i = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        // An out-of-range index or missing entry activates nothing.
        if (i >= 0 && i < Drone.Length && Drone[i].Alive()) Drone[i].SetActive(true);
    }
}
