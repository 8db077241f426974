/*
 * Checks the list of sounding machines that BuildingNotices keeps for a runtime. SetSounding adds
 * a machine at the end or removes it by moving the last one into its place, so order is start
 * order only until a removal. The second test keeps two runtimes side by side to show that neither
 * list disturbs the other.
 */
using Velmarch.Game.Buildings;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Buildings;

public sealed class BuildingNoticesTests
{
    [Fact]
    public void Sounding_machines_are_listed_once_in_start_order_and_a_removal_moves_the_last_into_the_gap()
    {
        using var runtime = new GameRuntime();
        var notices = BuildingNotices.Of(runtime);
        var m = new BuildingMain[4];
        for (var i = 0; i < m.Length; i++)
        {
            m[i] = new SceneObject("m" + i).AddComponent<BuildingMain>();
        }
        string Names() => string.Join(" ", notices.Sounding.Select(b => b.Name));

        // (machine, on) in turn, and the list after each switch.
        (int Machine, bool On, string After)[] steps =
        [
            (0, true, "m0"),
            (1, true, "m0 m1"),
            (1, true, "m0 m1"),
            (2, true, "m0 m1 m2"),
            (3, false, "m0 m1 m2"),
            (0, false, "m2 m1"),
            (3, true, "m2 m1 m3"),
            (2, false, "m3 m1"),
            (1, false, "m3"),
            (0, true, "m3 m0"),
            (3, false, "m0"),
            (0, false, ""),
        ];
        foreach (var (machine, on, after) in steps)
        {
            // Switching on a listed machine or off an unlisted one changes nothing. Switching m0
            // off in "m0 m1 m2" puts m2 in its slot, giving "m2 m1".
            notices.SetSounding(m[machine], on);
            Assert.Equal(after, Names());
        }
    }

    [Fact]
    public void A_machine_sounding_in_two_runs_notices_is_kept_by_each_on_its_own()
    {
        using var first = new GameRuntime();
        var a = new SceneObject("a").AddComponent<BuildingMain>();
        var b = new SceneObject("b").AddComponent<BuildingMain>();
        var mine = BuildingNotices.Of(first);
        using var second = new GameRuntime();
        var other = BuildingNotices.Of(second);

        // Machine a sits in both lists and its position can differ between them, so a position
        // remembered for one runtime must not be used in the other.
        mine.SetSounding(a, true);
        other.SetSounding(a, true);
        other.SetSounding(b, true);
        other.SetSounding(a, true);
        Assert.Equal(["a"], mine.Sounding.Select(x => x.Name));
        Assert.Equal(["a", "b"], other.Sounding.Select(x => x.Name));

        // Off in the first run's notices leaves the second's as it was, and back on joins the end.
        mine.SetSounding(a, false);
        Assert.Empty(mine.Sounding);
        Assert.Equal(["a", "b"], other.Sounding.Select(x => x.Name));
        other.SetSounding(a, false);
        Assert.Equal(["b"], other.Sounding.Select(x => x.Name));
        // a now stands second here, behind b, having left the front; removing b below must move a
        // forward without touching the first runtime's b.
        other.SetSounding(a, true);
        mine.SetSounding(b, true);
        Assert.Equal(["b", "a"], other.Sounding.Select(x => x.Name));
        Assert.Equal(["b"], mine.Sounding.Select(x => x.Name));
        other.SetSounding(b, false);
        Assert.Equal(["a"], other.Sounding.Select(x => x.Name));
        Assert.Equal(["b"], mine.Sounding.Select(x => x.Name));
    }
}
