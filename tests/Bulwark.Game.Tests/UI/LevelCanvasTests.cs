/*
 * Checks the built level canvas as a whole: its wiring, the progress bar and the motions of the
 * win stars and drag hint. Each test starts a UiGame, steps it by frames and reads the live
 * elements; pressing R and then E brings up the win panel.
 */
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Storage;

namespace Bulwark.Game.Tests.UI;

[Collection(GameCollection.Name)]
public class LevelCanvasTests
{
    [Fact]
    public void BuiltCanvas_WiresEveryField_AndShowsTheStoredLevelAndCurrencyBeforeAnyoneWritesThem()
    {
        using var g = new UiGame();
        // Stored before Start, because the texts are expected to show these values without a later
        // write: level 7 gives "LEVEL 7" and 8 as the next.
        g.Engine.Preferences.SetInt("level", 7);
        g.Engine.Preferences.SetInt("Currency", 42);
        g.Start();
        g.Wait(5);

        Assert.DoesNotContain(g.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(g.Engine.HookFailures);
        Assert.Equal("LEVEL 7", g.Handler.startLevelText!.Text);
        Assert.Equal("8", g.Handler.gameNextLevelNumberTextCustomProgressBar!.Text);
        Assert.Equal("42", g.Canvas.CoinText.Text);
        Assert.Equal(0f, g.Handler.progressBar!.Value);
        Assert.NotNull(g.Handler.messageUI);
        Assert.NotNull(g.Handler.messageWorld);
        Assert.Same(g.Handler.settingsPanel, g.Canvas.TapToStart!.SettingsMenu);
    }

    [Fact]
    public void ProgressBar_FillsWithTheProgress_AndIsNoControl()
    {
        using var g = new UiGame().Start();
        g.World.Press(Key.R);
        var track = g.Handler.progressBar!.GetComponent<RectTransform>()!;
        var fill = g.Handler.progressBar.FillRect!;
        g.Handler.SetProgress(0.25f);
        // The fill's size is read after a frame has passed since SetProgress.
        g.World.Host.Step();
        Assert.Equal(track.Size.X * 0.25f, fill.Size.X, 3);
        Assert.False(CanvasSystem.Of(g.Engine).IsOverControl(UiGame.Pixel(track)));
    }

    [Fact]
    public void EndPanelStars_ScaleInWhenThePanelAppears_AndTheDragHintSways()
    {
        using var g = new UiGame().Start();
        var hand = g.Canvas.DragHint.Transform.Find("Hand")!;
        float restX = hand.LocalPosition.X;
        // 25 frames are about 0.42 s, still on the way out; 95 are about 1.58 s, nearly back.
        g.Wait(25);
        Assert.True(hand.LocalPosition.X > restX + 100f);
        // Out in 0.9 s and back in the next 0.9 s.
        g.Wait(70);
        Assert.True(hand.LocalPosition.X < restX + 100f);

        var stars = g.Handler.winPanel!.Transform.Find("Stars")!;
        Assert.Equal(1f, stars.LocalScale.X);
        g.World.Press(Key.R);
        g.World.Press(Key.E);
        // The stars rested at full size while hidden, so a small scale here proves that showing
        // the panel restarted their growth.
        Assert.True(stars.LocalScale.X < 0.2f);
        g.Wait(60);
        Assert.Equal(1f, stars.LocalScale.X);
    }
}
