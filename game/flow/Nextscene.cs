using Platform;

namespace Game.Flow;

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
