/*
 * Start reads the chosen mission and finds the text, then a coroutine appends that mission's
 * briefing to it.
 */
using System.Collections;
using Platform;

namespace Game.Flow;

/// <summary>Types the chosen mission's briefing onto its panel, one character at a time with a tick.</summary>
public class Instructions : Behaviour
{
    public int Currentmission;
    public string[] Instruction = Array.Empty<string>();
    public Text? text;
    public float LP = 0.1f;
    public AudioSource? tik_sound;

    protected override void Start()
    {
        // Replaces any value set in the scene; with no stored mission, the first is used.
        Currentmission = PlayerPrefs.GetInt(PrefKeys.CurrentMission, 1);
        text = GetComponentInChildren<Text>();
        StartCoroutine(delay());
    }

    private IEnumerator delay()
    {
        // Missions count from 1 and the array from 0: mission 1 reads Instruction[0].
        int i = Currentmission - 1;
        if (i < 0 || i >= Instruction.Length || Instruction[i] == null || text == null) yield break;
        foreach (char c in Instruction[i])
        {
            text.text += c;
            tik_sound?.Play();
            yield return Wait.Seconds(LP);
        }
    }
}
