/*
 * Checks that a scene's root list stays in creation order while roots are destroyed, parented and
 * unparented, and that sibling indices and lookup by name agree with it. The one test keeps its
 * own expected list beside the scene and compares the two at the end.
 */
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Scene;

public sealed class RootListTests
{
    [Fact]
    public void Roots_keep_their_order_through_removals_and_reparenting()
    {
        using var runtime = new GameRuntime();
        var scene = runtime.Scenes.ActiveScene;
        var objects = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
        {
            objects.Add(new SceneObject("r" + i));
        }

        // Indices divisible by 3 are destroyed; object 10 survives but is left out because it is
        // appended later. That gives 39 entries here and 41 once r10 and late are added.
        var expected = new List<SceneObject>();
        for (var i = 0; i < objects.Count; i++)
        {
            if (i % 3 == 0)
            {
                objects[i].Destroy();
            }
            else if (i != 10)
            {
                expected.Add(objects[i]);
            }
        }
        runtime.Frame(0.1f);

        // Parented it leaves the roots; unparented it comes back as the newest.
        objects[10].SetParent(objects[11]);
        Assert.DoesNotContain(objects[10], scene.RootObjects);
        objects[10].SetParent(null);
        expected.Add(objects[10]);
        var late = new SceneObject("late");
        expected.Add(late);

        Assert.Equal(expected, scene.RootObjects);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(i, expected[i].GetSiblingIndex());
        }
        Assert.Same(objects[4], scene.FindRoot("r4"));
        Assert.Null(scene.FindRoot("r3"));
    }
}
