/*
 * Checks that a component can suspend its own Update calls and later resume at its old place in
 * the update order. Sleeper writes its object's name to a shared log on each Update and can run a
 * callback there, which lets one component wake another in the middle of a pass. The Frame helper
 * runs one frame and returns the names in the order they ran.
 */
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Scene;

public sealed class UpdateSuspensionTests
{
    private sealed class Sleeper : Component
    {
        public List<string>? Log { get; set; }

        public Action? OnUpdate { get; set; }

        /// <summary>
        /// Exposes the component's UpdateSuspended so that the tests can switch it from outside.
        /// </summary>
        public bool Suspended
        {
            get => UpdateSuspended;
            set => UpdateSuspended = value;
        }

        public override void Update()
        {
            Log?.Add(Name);
            OnUpdate?.Invoke();
        }
    }

    private static Sleeper[] Sleepers(List<string> log, int count)
    {
        var sleepers = new Sleeper[count];
        for (var i = 0; i < count; i++)
        {
            // Names run from "a" upwards in creation order, so the log reads as the update order.
            sleepers[i] = new SceneObject(((char)('a' + i)).ToString()).AddComponent<Sleeper>();
            sleepers[i].Log = log;
        }
        return sleepers;
    }

    private static List<string> Frame(GameRuntime runtime, List<string> log)
    {
        log.Clear();
        runtime.Frame(0.1f);
        // Returns a copy, because the shared log is cleared and refilled by the next call.
        return [.. log];
    }

    [Fact]
    public void A_suspended_update_is_skipped_and_resumes_in_its_old_place()
    {
        using var runtime = new GameRuntime();
        var log = new List<string>();
        var s = Sleepers(log, 3);
        Assert.Equal(["a", "b", "c"], Frame(runtime, log));

        s[1].Suspended = true;
        Assert.Equal(["a", "c"], Frame(runtime, log));

        // Woken by one earlier in the order: runs in this very pass.
        s[0].OnUpdate = () => s[1].Suspended = false;
        Assert.Equal(["a", "b", "c"], Frame(runtime, log));
        s[0].OnUpdate = null;

        // Woken by one later in the order: from the next frame.
        s[1].Suspended = true;
        s[2].OnUpdate = () => s[1].Suspended = false;
        Assert.Equal(["a", "c"], Frame(runtime, log));
        s[2].OnUpdate = null;
        Assert.Equal(["a", "b", "c"], Frame(runtime, log));
    }

    [Fact]
    public void Suspension_stays_with_its_component_when_the_list_closes_holes()
    {
        using var runtime = new GameRuntime();
        var log = new List<string>();
        var s = Sleepers(log, 12);

        // Suspended before it ever started: it starts suspended.
        s[11].Suspended = true;
        runtime.Frame(0.1f);
        for (var i = 1; i < 11; i += 2)
        {
            s[i].Suspended = true;
        }
        // Destroys a to f, the first half of the list, so the survivors g to l move to new slots
        // and their suspended state must move with them.
        for (var i = 0; i < 6; i++)
        {
            s[i].SceneObject.Destroy();
        }

        runtime.Frame(0.1f);
        // Of the survivors g to l, h and j were suspended in the loop and l before it started,
        // which leaves g, i and k.
        Assert.Equal(["g", "i", "k"], Frame(runtime, log));

        s[7].Suspended = false;
        Assert.Equal(["g", "h", "i", "k"], Frame(runtime, log));
    }
}
