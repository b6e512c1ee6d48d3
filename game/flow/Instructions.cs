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
    private const int MaxKeptSteps = 500;

    protected override void Start()
    {
        // Replaces any value set in the scene; with no stored mission, the first is used.
        Currentmission = PlayerPrefs.GetInt(PrefKeys.CurrentMission, 1);
        text = GetComponentInChildren<Text>();
        StartCoroutine(delay());
    }

    private IEnumerator delay()
    {
        int i = Currentmission - 1;
        if (i < 0 || i >= Instruction.Length || Instruction[i] == null || text == null) yield break;
        // Every step's text is made at the start: a text grown by a character would make a new string at each tick.
        // The steps together hold the square of the length: a briefing past MaxKeptSteps is typed the plain way.
        var line = Instruction[i];
        string from = text.text;
        var steps = new string[line.Length <= MaxKeptSteps ? line.Length : 0];
        for (int k = 0; k < steps.Length; k++) steps[k] = string.Concat(from, line.AsSpan(0, k + 1));
        string? last = from;
        for (int k = 0; k < line.Length; k++)
        {
            // Changed by someone else meanwhile: the character goes on the end of what is there.
            text.text = k < steps.Length && ReferenceEquals(text.text, last) ? steps[k] : text.text + line[k];
            last = text.text;
            tik_sound?.Play();
            yield return Wait.Seconds(LP);
        }
    }
}
