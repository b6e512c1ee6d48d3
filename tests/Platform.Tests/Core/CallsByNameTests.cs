using Platform;
using Platform.Core;

namespace Platform.Tests.Core;

public class CallsByNameTests
{
    private class Base : Behaviour
    {
        public readonly List<string> Got = new();
        public void Hit() => Got.Add("base Hit");
        public void Hit(int n) => Got.Add($"base Hit {n}");
        public void Only() => Got.Add("Only");
    }

    private sealed class Derived : Base
    {
        public new void Hit() => Got.Add("derived Hit");
        public void Boom() => throw new InvalidOperationException("boom");
        public void Nest() => SendMessage(nameof(Only));
        public void Later() => Got.Add("Later");
        public void Tick() => Got.Add("Tick");
        // Cancels the repeating call and schedules another in the same run of delayed calls.
        public void Swap() { CancelInvoke(nameof(Tick)); Invoke(nameof(Later), 0.3f); }
    }

    // Met by this test alone: its list must be the one made ahead.
    private sealed class Listed : Behaviour
    {
        public readonly List<string> Got = new(8);
        public void Warm() => Got.Add("Warm");
        public void Later() => Got.Add("Later");
        public void Tick() => Got.Add("Tick");
    }

    private sealed class Other : Behaviour
    {
        public int Booms;
        public void Boom() => Booms++;
    }

    [Fact]
    public void A_message_finds_the_nearest_method_falls_back_to_none_and_survives_a_throwing_handler()
    {
        Derived d = null!; Other o = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var go = new GameObject("Both");
            d = go.AddComponent<Derived>();
            o = go.AddComponent<Other>();
        });
        d.SendMessage("Hit");
        d.SendMessage("Hit", 4);
        d.SendMessage("Only", 9);   // no one-argument Only: the plain one is called
        d.SendMessage("Nest");      // a handler that sends a message itself
        d.SendMessage("Boom");
        Assert.Equal(["derived Hit", "base Hit 4", "Only", "Only"], d.Got);
        Assert.Equal(1, o.Booms);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("InvalidOperationException in Derived.Boom: boom"));
    }

    [Fact]
    public void A_call_that_cancels_and_schedules_inside_the_run_of_delayed_calls_keeps_both_right()
    {
        Derived d = null!;
        using var host = Hosts.WithScene(_ => d = new GameObject("D").AddComponent<Derived>(), frameTime: 0.1f);
        d.InvokeRepeating(nameof(Derived.Tick), 0.15f, 0.2f);
        d.Invoke(nameof(Derived.Swap), 0.15f);
        host.RunFor(1.5f);
        // The spent entries are reused: the new call must not run in the run that made it, the cancelled one never again.
        Assert.Equal(["Tick", "Later"], d.Got);
        Assert.False(d.IsInvoking(nameof(Derived.Tick)));
    }

    [Fact]
    public void Methods_listed_ahead_on_another_thread_are_called_by_name_without_allocating()
    {
        Listed d = null!;
        using var host = Hosts.WithScene(_ => d = new GameObject("D").AddComponent<Listed>());
        var t = new Thread(() => Messages.Prepare(typeof(Listed)));
        t.Start();
        t.Join();
        // The machinery's own firsts (its lists, the runtime's) once; then two methods never called before.
        d.SendMessage(nameof(Listed.Warm));
        d.Got.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.SendMessage("Later");
        Messages.Call(d, nameof(Listed.Tick));
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(["Later", "Tick"], d.Got);
        Assert.Equal(0, used);
    }
}
