using Platform;

namespace Game.Hero;

/// <summary>Spins the drone's rotors; a look only.</summary>
public sealed class RotorSpin : Behaviour
{
    public float DegreesPerSecond = 1440f;
    private Transform[] rotors = Array.Empty<Transform>();

    protected override void Start()
    {
        if (rotors.Length == 0) FindRotors();
    }

    /// <summary>Finds the rotors now: the drone's builder calls it, so the drone's first flight in a fight makes nothing.</summary>
    public void FindRotors()
    {
        var list = new List<Transform>();
        for (int i = 1; i <= 4; i++)
            if (Transform.Find("Body/Rotor" + i) is { } t) list.Add(t);
        rotors = list.ToArray();
    }

    protected override void Update()
    {
        float a = DegreesPerSecond * Time.deltaTime;
        // Neighbours in the list turn opposite ways; a missing rotor shifts the direction of those
        // after it.
        for (int i = 0; i < rotors.Length; i++) rotors[i].Rotate(0, (i % 2 == 0 ? a : -a), 0);
    }
}
