/*
 * Works out the twenty mission plans from formulas on the mission number, once, when the class is
 * first used. Make sets the counts and strengths, Briefing writes the text, and Of hands out a
 * finished plan or null.
 */
using System.Globalization;

namespace Game.Scenes;

/// <summary>What one mission holds: its enemies by kind, objectives, pickups, fun-vehicle zones and briefing.</summary>
public sealed record MissionPlan(
    int Number, int Brutes, int Riflemen, int Runners, int Terminals, int Revives, int Pickups, int FunZones,
    float Toughness, float Aggression, string Briefing)
{
    public int EnemyCount => Brutes + Riflemen + Runners;

    /// <summary>What wins the mission: every enemy down and every objective done.</summary>
    public int Target => EnemyCount + Terminals + Revives;
}

/// <summary>The twenty missions; each is harder than the one before.</summary>
public static class MissionPlans
{
    /// <summary>
    /// Places needs an entry for each mission, so raising Count alone makes Briefing index past its
    /// end while All is being built.
    /// </summary>
    public const int Count = 20;

    private static readonly string[] Places =
    {
        "the old market", "the river bridge", "the central plaza", "the train depot", "the tower district",
        "the harbour road", "the night bazaar", "city hall", "the power station", "the stadium gates",
        "the east avenue", "the park ring", "the financial quarter", "the broadcast tower", "the north tunnels",
        "the skyline boulevard", "the airship dock", "the west crossing", "the lab campus", "the Skyline Spire",
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, and Make reads Places, so All
    /// has to stay below it.
    /// </summary>
    public static readonly IReadOnlyList<MissionPlan> All = Enumerable.Range(1, Count).Select(Make).ToArray();

    /// <summary>The plan of mission n (1-based); null outside 1..20.</summary>
    public static MissionPlan? Of(int n) => n >= 1 && n <= Count ? All[n - 1] : null;

    private static MissionPlan Make(int n)
    {
        int total = 2 + n;
        int brutes = n / 3;
        int runners = (n + 1) / 3;
        // Riflemen take what is left, so the three kinds add up to total: mission 20 has 22
        // enemies, 6 brutes, 7 runners and 9 riflemen.
        int riflemen = total - brutes - runners;
        int terminals = n % 4 == 0 ? 1 : 0;
        // Missions 6, 10, 14 and 18. Terminals need remainder 0 and revives remainder 2, so no
        // mission has both, and Briefing can name just one extra goal.
        int revives = n % 4 == 2 && n >= 6 ? 1 : 0;
        int pickups = n >= 3 ? 1 + n / 6 : 0;
        int funZones = n % 4 == 3 ? 1 : 0;
        // Rises from 1 in mission 1 to 2.33 in mission 20, while aggression reaches 1.38.
        float toughness = 1f + 0.07f * (n - 1);
        float aggression = 1f + 0.02f * (n - 1);
        return new MissionPlan(n, brutes, riflemen, runners, terminals, revives, pickups, funZones, toughness, aggression,
            Briefing(n, total, terminals, revives) + " " + MissionHazards.Of(n).News);
    }

    private static string Briefing(int n, int enemies, int terminals, int revives)
    {
        string num = enemies.ToString(CultureInfo.InvariantCulture);
        string place = Places[n - 1];
        string goal = terminals > 0 ? " Hack the terminal too."
            : revives > 0 ? " Revive the fallen officer too."
            : "";
        // The first three texts leave out goal, which holds while terminals start at mission 4 and
        // revives at 6.
        return n switch
        {
            1 => $"Raiders are loose near {place}. Take down all {num} of them. Fire with F or the FIRE button.",
            2 => $"More raiders at {place}. Defeat {num} of them. Try your powers: keys 1 to 8.",
            3 => $"A gang holds {place}. Beat all {num}. Grab green crosses to heal.",
            _ => $"Mission {n.ToString(CultureInfo.InvariantCulture)}: the gang strikes {place}. Defeat all {num}.{goal}",
        };
    }
}
