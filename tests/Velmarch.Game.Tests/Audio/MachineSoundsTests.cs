/*
 * Checks the looping sounds of machines and the short sounds of the interface. MachineSounds
 * shares a fixed number of voices among the nearest working machines; the first test calls Refresh
 * with a chosen listener and later lets frames drive it. The others check which loop a building
 * gets, and count buzzes and clicks after simulated pop-ups and mouse input.
 */
using System.Numerics;
using Velmarch.Game.Audio;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Ui;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Audio;

public sealed class MachineSoundsTests
{
    /// <summary>
    /// Production and Extraction are category indexes, Furnace and Miner building indexes within a
    /// category; the equal values of Production and Furnace are unrelated.
    /// </summary>
    private const int Production = 2;
    private const int Furnace = 2;
    private const int Extraction = 3;
    private const int Miner = 0;

    // Heard from the origin of the ground, with the camera's right pointing along +x.
    private static readonly SoundListener Ear = new(Vector3.Zero, 0f, Vector3.UnitX);

    [Fact]
    public void OfManyWorkingMachinesOnlyTheNearestFewAreHeardQuieterWithDistance()
    {
        using var world = new BuildWorld(beforeStart: static _ => new SceneObject("Sounds").AddComponent<MachineSounds>());
        var sounds = MachineSounds.Instance()!;
        // Thirty miners along +x and one just left of the listener, all working.
        var miners = new List<BuildingMain>();
        for (var i = 0; i < 30; i++)
        {
            // Distances run 3, 6, 9 up to 90, so a miner's list index is also its rank among the
            // miners.
            miners.Add(Working(Extraction, Miner, new Vector3(3f + (i * 3f), 0f, 0f)));
        }
        // At distance 4 it ranks second, between miners[0] and miners[1], and so takes one voice;
        // the first MaxVoices - 1 miners get the rest.
        var left = Working(Extraction, Miner, new Vector3(-4f, 0f, 0f));

        sounds.Refresh(Ear);

        Assert.Equal(MachineSounds.MaxVoices, sounds.ActiveVoices);
        var heard = Enumerable.Range(0, MachineSounds.MaxVoices).Select(sounds.VoiceBuilding).ToHashSet();
        // Compared as a set, because which voice a machine gets is not part of the rule.
        Assert.True(heard.SetEquals([left, .. miners.Take(MachineSounds.MaxVoices - 1)]));
        var voices = Enumerable.Range(0, MachineSounds.MaxVoices).Select(i => (Building: sounds.VoiceBuilding(i)!, Source: sounds.VoiceSource(i))).ToList();
        Assert.All(voices, v => Assert.True(v.Source.IsPlaying && v.Source.Loop));
        Assert.All(voices, v => Assert.Equal(SoundKeys.MinerLoop, v.Source.Clip!.Key));
        Assert.All(voices, v => Assert.Equal(AudioVolumes.MachinesGroup, v.Source.MixerGroup));
        // The listener is at the origin and the machines lie on the x axis, so the absolute X is
        // the distance.
        var byDistance = voices.OrderBy(v => MathF.Abs(v.Building.SceneObject.Position.X)).Select(v => v.Source.Volume).ToList();
        Assert.Equal(byDistance.OrderByDescending(v => v), byDistance);
        // The sorted comparison would also pass if all volumes were equal; this demands a real
        // drop from nearest to farthest.
        Assert.True(byDistance[^1] < byDistance[0]);
        Assert.True(voices.Single(v => v.Building == left).Source.Pan < 0f);
        Assert.True(voices.Single(v => v.Building == miners[5]).Source.Pan > 0f);

        // One goes quiet: its voice passes to the next nearest; the others keep playing where they were.
        var keep = voices.First(v => v.Building == miners[0]).Source;
        miners[2].OnOffSound(false);
        sounds.Refresh(Ear);
        heard = Enumerable.Range(0, MachineSounds.MaxVoices).Select(sounds.VoiceBuilding).ToHashSet();
        Assert.DoesNotContain(miners[2], heard);
        // Miners 0 to MaxVoices - 2 were heard before, so this index is the first that had been
        // left out.
        Assert.Contains(miners[MachineSounds.MaxVoices - 1], heard);
        // Finds the voice by its source, as recorded before the refresh, and expects miners[0]
        // still on it.
        Assert.Same(miners[0], sounds.VoiceBuilding(voices.FindIndex(v => v.Source == keep)));

        // Paused, the factory falls silent; running again, it is heard again.
        world.Runtime.Time.TimeScale = 0f;
        // No Refresh call here: the component must notice the pause by itself as frames pass.
        world.Frame(30);
        Assert.Equal(0, sounds.ActiveVoices);
        world.Runtime.Time.TimeScale = 1f;
        world.Frame(30);
        Assert.True(sounds.ActiveVoices > 0);

        // Out of hearing, or with no camera at all, nothing plays.
        sounds.Refresh(new SoundListener(new Vector3(0f, 0f, 500f), 0f, Vector3.UnitX));
        Assert.Equal(0, sounds.ActiveVoices);
        sounds.Refresh(null);
        Assert.Equal(0, sounds.ActiveVoices);
    }

    [Fact]
    public void EachKindOfMachineHasItsOwnLoopAndOtherBuildingsNone()
    {
        using var world = new BuildWorld();

        Assert.Equal(SoundKeys.MinerLoop, MachineSounds.LoopOf(Spawn(Extraction, Miner, Vector3.Zero)));
        Assert.Equal(SoundKeys.PumpLoop, MachineSounds.LoopOf(Spawn(Extraction, 1, new Vector3(10f, 0f, 0f))));
        Assert.Equal(SoundKeys.FurnaceLoop, MachineSounds.LoopOf(Spawn(Production, Furnace, new Vector3(20f, 0f, 0f))));
        Assert.Equal(SoundKeys.AssemblerLoop, MachineSounds.LoopOf(Spawn(Production, 0, new Vector3(30f, 0f, 0f))));
        Assert.Equal(SoundKeys.GeneratorLoop, MachineSounds.LoopOf(Spawn(4, 0, new Vector3(50f, 0f, 0f))));
        Assert.Null(MachineSounds.LoopOf(Spawn(0, 0, new Vector3(40f, 0f, 0f))));
        // Same category as the generator above but no loop, so the category alone does not decide.
        Assert.Null(MachineSounds.LoopOf(Spawn(4, 2, new Vector3(60f, 0f, 0f))));
    }

    [Fact]
    public void ARedPopUpBuzzesAndAButtonClicks()
    {
        using var world = new BuildWorld();
        var sounds = MusicAudioSystem.Ensure().GetComponent<InterfaceSounds>()!;
        world.Frame();

        UIMessageBox.Instance()!.PopUpText("No", Color.Red);
        UIMessageBox.Instance()!.PopUpText("Saved", Color.Green);
        // Lets time pass between the two red pop-ups, so that the second is expected to buzz as
        // well.
        world.Frame(30);
        UIMessageBox.Instance()!.PopUpText("No again", Color.Red);
        var button = world.Panel.categoryButtons[0]!;
        // The button's rectangle is in interface units; the scale turns its centre into the mouse
        // position.
        var at = button.Rect.Center * world.Runtime.Ui.Scale;
        world.Input.BeginFrame();
        world.Input.SetMousePosition(at);
        world.Input.SetMouseButton(Velmarch.Platform.Input.MouseButton.Left, true);
        world.Frame();
        // Press and release each get their own input frame, so that the interface sees both
        // changes.
        world.Input.BeginFrame();
        world.Input.SetMouseButton(Velmarch.Platform.Input.MouseButton.Left, false);
        world.Frame();

        // Two red pop-ups buzz and the green one does not; press and release together make one
        // click.
        Assert.Equal((2, 1), (sounds.ErrorsPlayed, sounds.ClicksPlayed));
    }

    private static BuildingMain Spawn(int category, int building, Vector3 at) => BuildingPlacement.Spawn(category, building, at, 0f)!;

    private static BuildingMain Working(int category, int building, Vector3 at)
    {
        var main = Spawn(category, building, at);
        // Marks the machine as working directly, so no production has to be set up.
        main.OnOffSound(true);
        return main;
    }
}
