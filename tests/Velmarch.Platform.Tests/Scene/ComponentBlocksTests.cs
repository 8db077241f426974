using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Scene;

public sealed class ComponentBlocksTests
{
    [MadeInBlocks]
    private sealed class Blocked : Component
    {
        public int Awakened;
        public int Started;
        public List<int> Own = new();

        public override void Awake() => Awakened++;

        public override void Start() => Started++;
    }

    [Fact]
    public void Components_made_in_blocks_are_each_handed_out_once_and_live_as_if_made_on_add()
    {
        using var runtime = new GameRuntime();
        // More than one block's worth, so a second block is made and none is handed out twice.
        var added = new List<Blocked>();
        for (var i = 0; i < 150; i++)
        {
            added.Add(new SceneObject("o" + i).AddComponent<Blocked>());
        }
        Assert.Equal(150, added.Distinct().Count());
        Assert.DoesNotContain(added, c => !ReferenceEquals(c.SceneObject.GetComponent<Blocked>(), c));
        // Made ahead, but awoken only when added, and started on the next frame like any component.
        Assert.All(added, c => Assert.Equal(1, c.Awakened));
        runtime.Frame(0.1f);
        Assert.All(added, c => Assert.Equal(1, c.Started));
        // Their own state is their own.
        added[0].Own.Add(1);
        Assert.All(added.Skip(1), c => Assert.Empty(c.Own));

        // A component destroyed is never handed out again.
        var gone = added[3];
        gone.SceneObject.Destroy();
        runtime.Frame(0.1f);
        var next = new SceneObject("again").AddComponent<Blocked>();
        Assert.DoesNotContain(next, added);
        Assert.Equal(0, next.Started);
        Assert.Equal(1, next.Awakened);
    }
}
