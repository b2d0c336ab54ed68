/*
 * Tests the sound module and the settings toggles for sound and vibration, driving them through
 * the game's own canvas. Clips are observed as requests on the audio output and haptics as entries
 * in a played list, so no device is needed. A toggle click changes the stored preference, the
 * toggle's look and the running module together. Several tests write a preference before starting
 * the game, because it has to take effect from the first sound or haptic on.
 */
using System.Text.Json;
using Bulwark.Game.Services;
using Bulwark.Game.Tests.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;

namespace Bulwark.Game.Tests.Services;

[Collection(GameCollection.Name)]
public class SoundAndSettingsTests
{
    static IReadOnlyList<SoundRequest> Heard(UiGame g) => AudioOutput.Of(g.Engine).Pending;

    /// <summary>
    /// Reads the preferences file itself, so a value held only in memory does not pass. A missing
    /// key gives -1, which cannot be mistaken for a stored 0 or 1.
    /// </summary>
    static int StoredOnDisk(UiGame g, string key)
    {
        var file = Path.Combine(g.World.DataDirectory, "preferences.json");
        var root = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        return root.TryGetProperty(key, out var v) ? v.GetInt32() : -1;
    }

    /// <summary>Opens the settings from the start panel.</summary>
    static UiGame WithSettingsOpen(UiGame g)
    {
        g.Start();
        g.Tap(g.Canvas.SettingsButton);
        Assert.True(g.Handler.settingsPanel!.ActiveSelf);
        return g;
    }

    [Fact]
    public void PlayClip_TakesTheSourcesInTurn_WhateverTheClip()
    {
        using var g = new UiGame().Start();
        var module = g.Canvas.Sound;
        var sources = module.sources.Take(3).ToArray();
        // Volumes of 0.1, 0.2 and 0.3 mark the sources, so a request's volume tells which source
        // played it.
        for (int i = 0; i < sources.Length; i++) sources[i].Volume = 0.1f * (i + 1);
        module.sources = sources;
        // Starting the game may already have queued requests, so just those after this count are
        // compared.
        int before = Heard(g).Count;

        // Five clips over three sources use sources 0, 1, 2, 0, 1, which leaves the counter at 2.
        // Playing clip 3 twice in a row still moves on to the next source.
        foreach (int clip in new[] { 0, 3, 3, 1, 6 }) module.PlayClip(clip);

        var volumes = Heard(g).Skip(before).Select(r => MathF.Round(r.Volume, 2)).ToList();
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.1f, 0.2f], volumes);
        Assert.Equal(2, module.SourceCounter);
        module.PlayClip(4, 0.5f);
        // The given volume is multiplied by that of the source: 0.5 on the third source gives 0.5
        // × 0.3 = 0.15.
        Assert.Equal(0.15f, Heard(g)[^1].Volume, 3);
        Assert.Same(AudioClip.Win, Heard(g)[^1].Clip);
    }

    /// <summary>
    /// Valid clips run from 0 to 6, so these are the nearest indexes on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void PlayClip_WithAnIndexBeyondTheClips_FailsBeforeAnythingPlays_AndKeepsItsTurn(int index)
    {
        using var g = new UiGame().Start();
        var module = g.Canvas.Sound;
        module.PlayClip(0);
        int heard = Heard(g).Count;
        var error = Assert.Throws<InvalidOperationException>(() => module.PlayClip(index));
        Assert.Contains($"no clip {index}", error.Message);
        Assert.Equal(heard, Heard(g).Count);
        // Still 1 from the first clip: the index is checked before a source is chosen, so a bad
        // call does not use up a turn.
        Assert.Equal(1, module.SourceCounter);
    }

    [Fact]
    public void AFreshInstall_ShowsEveryToggleOn_WithItsCrossHidden_AndHapticsOn()
    {
        using var g = WithSettingsOpen(new UiGame());
        foreach (var toggle in new[] { g.Canvas.SoundToggle, g.Canvas.VibrationToggle })
        {
            // Nothing is stored on a fresh install, and a missing value counts as on.
            Assert.True(toggle.isOpen);
            Assert.False(toggle.cross!.SceneObject.ActiveSelf);
            Assert.Equal(toggle.textEnabled, toggle.settingsText!.Text);
        }
        Assert.Equal("SOUND ON", g.Canvas.SoundToggle.settingsText!.Text);
        Assert.Equal("VIBRATION ON", g.Canvas.VibrationToggle.settingsText!.Text);
        Assert.True(g.Engine.Haptics.Enabled);
        Assert.True(g.Canvas.Vibration.allowedToVibrate);
    }

    [Fact]
    public void TwoClicksOnTheSoundToggle_ReturnItToWhereItStarted_StoringEachOnDisk()
    {
        using var g = WithSettingsOpen(new UiGame());
        var toggle = g.Canvas.SoundToggle;
        var button = toggle.GetComponent<Button>()!;

        g.Tap(button);
        Assert.False(toggle.isOpen);
        Assert.True(toggle.cross!.SceneObject.ActiveSelf);
        Assert.Equal("SOUND OFF", toggle.settingsText!.Text);
        Assert.Equal(0, StoredOnDisk(g, SoundModule.SoundKey));

        g.Tap(button);
        Assert.True(toggle.isOpen);
        Assert.False(toggle.cross.SceneObject.ActiveSelf);
        Assert.Equal("SOUND ON", toggle.settingsText.Text);
        Assert.Equal(1, StoredOnDisk(g, SoundModule.SoundKey));
    }

    [Fact]
    public void WithSoundOff_NoClipReachesTheAudioOutput_NotEvenTheWinOrAButton()
    {
        // The game with sound on is the control: it proves that these keys do lead to the win
        // clip, so the silence of the second game means something.
        using var on = new UiGame().Start();
        on.World.Press(Key.R);
        on.World.Press(Key.E);
        on.Wait(2);
        Assert.Contains(Heard(on), r => r.Clip == AudioClip.Win);

        using var off = new UiGame();
        // Stored before the game starts, so that even the tap on the settings button is silent.
        off.Engine.Preferences.SetInt(SoundModule.SoundKey, 0);
        WithSettingsOpen(off);
        off.Tap(off.Canvas.SettingsCloseButton);
        off.World.Press(Key.R);
        off.World.Press(Key.E);
        off.Wait(2);
        off.Canvas.Sound.PlayClip((int)GameSound.Coin);
        Assert.Empty(Heard(off));
    }

    [Fact]
    public void SwitchingSoundBackOn_IsHeardAtOnce_WithTheButtonsPress()
    {
        using var g = new UiGame();
        g.Engine.Preferences.SetInt(SoundModule.SoundKey, 0);
        WithSettingsOpen(g);
        Assert.Empty(Heard(g));
        // The setting changes before the button's own click is played, so that click is the first
        // and only sound heard.
        g.Tap(g.Canvas.SoundToggle.GetComponent<Button>()!);
        Assert.Equal([AudioClip.Click], Heard(g).Select(r => r.Clip));
    }

    [Fact]
    public void ClickingVibrationOff_SwitchesHapticsOffBeforeItsConfirmation_AndBackOnIsConfirmed()
    {
        using var g = WithSettingsOpen(new UiGame());
        var button = g.Canvas.VibrationToggle.GetComponent<Button>()!;
        int played = g.Engine.Haptics.Played.Count;

        // Haptics go off before the confirmation is tried, so switching off adds nothing to the
        // played list. Switching on works in the same order, and its confirmation is felt.
        g.Tap(button);
        Assert.False(g.Engine.Haptics.Enabled);
        Assert.False(g.Canvas.Vibration.allowedToVibrate);
        Assert.Equal(played, g.Engine.Haptics.Played.Count);
        Assert.Equal(0, StoredOnDisk(g, VibrationHandler.VibrateKey));

        g.Tap(button);
        Assert.True(g.Engine.Haptics.Enabled);
        Assert.Equal(HapticPattern.Selection, g.Engine.Haptics.Played[^1].Pattern);
    }

    [Fact]
    public void VibrationStoredOff_IsAppliedBeforeTheLevelsFirstHaptic()
    {
        using var g = new UiGame();
        g.Engine.Preferences.SetInt(VibrationHandler.VibrateKey, 0);
        WithSettingsOpen(g);
        Assert.True(g.Canvas.VibrationToggle.cross!.SceneObject.ActiveSelf);
        Assert.Equal("VIBRATION OFF", g.Canvas.VibrationToggle.settingsText!.Text);
        g.Tap(g.Canvas.SettingsCloseButton);
        g.World.Press(Key.R);
        g.World.Press(Key.E);
        // Shows that the level was really won, so the empty haptics list does not come from a win
        // that never happened.
        Assert.Equal(Bulwark.Game.Flow.GameState.WIN, g.State);
        Assert.Empty(g.Engine.Haptics.Played);
    }

    [Fact]
    public void AStoredValueOtherThanZeroOrOne_CountsAsOn_AndTheNextClickStoresZero()
    {
        using var g = new UiGame();
        // Any value but 0 reads as on. The click then stores the opposite state, 0, and does no
        // arithmetic on the 7.
        g.Engine.Preferences.SetInt(SoundModule.SoundKey, 7);
        WithSettingsOpen(g);
        Assert.True(g.Canvas.SoundToggle.isOpen);
        g.Tap(g.Canvas.SoundToggle.GetComponent<Button>()!);
        // The default of 1 makes the check fail if the key were missing instead of stored as 0.
        Assert.Equal(0, g.Engine.Preferences.GetInt(SoundModule.SoundKey, 1));
    }

    [Fact]
    public void AVibrationToggleWithoutAHandler_StoresAndShowsTheClick_ThenFailsNamingWhatIsMissing()
    {
        using var g = WithSettingsOpen(new UiGame());
        var toggle = g.Canvas.VibrationToggle;
        // Destroyed at once, not at the end of a step, so the handler is already gone when the
        // toggle is clicked.
        g.Engine.Objects.DestroyImmediate(g.Canvas.Vibration.SceneObject);
        int played = g.Engine.Haptics.Played.Count;

        // The click stores the value and updates the text before it looks for the handler, so both
        // changes remain after the exception, while no haptic is played.
        var error = Assert.Throws<InvalidOperationException>(toggle.Click);
        Assert.Contains("VibrationHandler", error.Message);
        Assert.Equal(0, StoredOnDisk(g, VibrationHandler.VibrateKey));
        Assert.Equal("VIBRATION OFF", toggle.settingsText!.Text);
        Assert.Equal(played, g.Engine.Haptics.Played.Count);
    }
}
