/*
 * Checks that the statistics display follows its setting and renews its frame rate about once a
 * second, using frames of fixed length.
 */
using Velmarch.Game.Core.Settings;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui.Settings;

namespace Velmarch.Game.Tests.Ui.Settings;

public sealed class RunningStatsTests
{
    [Fact]
    public void TheFrameRateShowsOnceASecondOnlyWhileTheSettingIsOn()
    {
        using var game = new TestGame();
        var stats = UiGameRunningStats.Instance()!;
        Assert.False(stats.IsShown);

        PlayerSettings.Set(game.Runtime.Settings, SettingKeys.ShowFpsStats, 1);
        // The display takes up the changed setting through this call.
        stats.CheckShowFpsStats();
        Assert.True(stats.IsShown);
        game.Runtime.Frame(0.02f);
        // One frame of 0.02 s gives 1 / 0.02 = 50.
        Assert.Equal("FPS: 50", stats.fpsText.Text);
        Assert.StartsWith("Memory: ", stats.memoryText.Text, StringComparison.Ordinal);
        Assert.EndsWith(" MB", stats.memoryText.Text, StringComparison.Ordinal);

        // Within the second the figure stands; after it, the current frame rate shows.
        for (var i = 0; i < 10; i++)
        {
            game.Runtime.Frame(0.05f);
        }
        Assert.Equal("FPS: 50", stats.fpsText.Text);
        for (var i = 0; i < 20; i++)
        {
            game.Runtime.Frame(0.05f);
        }
        Assert.Equal("FPS: 20", stats.fpsText.Text);
    }
}
