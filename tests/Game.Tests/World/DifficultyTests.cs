using Game.Tests.Scenes;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.World;

public class DifficultyTests(ITestOutputHelper output)
{
    /// <summary>From mission 10 on the hazards and the raiders bring down a hero who takes the controls and stands
    /// still within 45 s.</summary>
    [Fact]
    public void An_idle_hero_loses_missions_ten_to_twenty_within_45_seconds()
    {
        var lasted = new List<string>();
        for (int n = 10; n <= 20; n++)
        {
            using var host = MissionSceneTests.Load(n);
            var hud = MissionWorld.Current!.Hud!;
            host.RunFor(15.5f);
            host.ClickButton("ContinueButton");
            host.RunFrames(2);
            float t0 = Time.time;
            bool lost = host.RunUntil(() => hud.DefeatPanel.ActiveSelf, 45f);
            lasted.Add($"{n}: {Time.time - t0:0.0} s");
        }
        output.WriteLine(string.Join(", ", lasted));
        Assert.All(lasted, l => Assert.True(float.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) < 45f, string.Join(", ", lasted)));
    }
}
