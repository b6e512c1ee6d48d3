/*
 * Checks that an Animator's play history is bounded and ordered oldest first.
 */
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void History_keeps_only_the_most_recent_plays_oldest_first()
    {
        using var host = Hosts.Empty();
        var animator = new GameObject("Hero").AddComponent<Animator>();
        // More plays than the history holds, so the first names must be gone and the last is
        // "State" + (plays - 1).
        int plays = Animator.HistoryLength * 3 + 5;
        for (int i = 0; i < plays; i++) animator.Play("State" + i);
        var expected = Enumerable.Range(plays - Animator.HistoryLength, Animator.HistoryLength).Select(i => "State" + i);
        Assert.Equal(expected, animator.History);
    }
}
