/*
 * Runs an opening title in a scene of its own, samples its text after each of 250 frames, keeps an
 * entry only when it changes and compares the sequence.
 */
using Platform;

namespace Game.Tests.Flow;

public sealed class OpeningDirectorTests
{
    [Theory]
    [InlineData(3f, "3,2,1,")]
    [InlineData(2.5f, "3,2,1,")]
    public void The_opening_counts_down_every_second_then_clears_its_title(float length, string expected)
    {
        Text? text = null;
        using var host = Hosts.WithScene(_ =>
        {
            var go = new GameObject("Opening");
            text = go.AddComponent<Text>();
            var opening = go.AddComponent<Game.Flow.OpeningDirector>();
            opening.Text = text;
            opening.Mission = 7;
            opening.Length = length;
        });
        var shown = new List<string>();
        for (int i = 0; i < 250; i++)
        {
            host.Frame();
            string v = text!.Value.Replace("MISSION 7  -  GET READY  ", "", StringComparison.Ordinal);
            if (shown.Count == 0 || shown[^1] != v) shown.Add(v);
        }
        // The trailing comma in the expected string is the cleared title: 3, 2, 1 and an empty
        // entry join to "3,2,1,". Blanks before the countdown are dropped.
        Assert.Equal(expected, string.Join(",", shown.SkipWhile(v => v.Length == 0)));
    }
}
