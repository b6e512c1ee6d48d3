using Platform;

namespace Game.Hero;

/// <summary>The fun-vehicle offer: entering a fun-vehicle zone shows the offer and remembers which zone it was.</summary>
public class FunObjects : Behaviour
{
    private sealed class Shared { public string? Fun_Vehicle_Name; }

    /// <summary>The tag of the zone entered last ("F_Car" or "Y_Car"), empty after leaving one, null before any.</summary>
    public static string? Fun_Vehicle_Name
    {
        get => Statics.Of<Shared>().Fun_Vehicle_Name;
        set => Statics.Of<Shared>().Fun_Vehicle_Name = value;
    }

    public GameObject? FunVehicle_Panel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.F_Car)) Offer(Tags.F_Car);
        else if (other.CompareTag(Tags.Y_Car)) Offer(Tags.Y_Car);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.F_Car) && !other.CompareTag(Tags.Y_Car)) return;
        if (FunVehicle_Panel.Alive()) FunVehicle_Panel!.SetActive(false);
        Fun_Vehicle_Name = "";
    }

    private void Offer(string zone)
    {
        if (FunVehicle_Panel.Alive()) FunVehicle_Panel!.SetActive(true);
        Fun_Vehicle_Name = zone;
    }
}
