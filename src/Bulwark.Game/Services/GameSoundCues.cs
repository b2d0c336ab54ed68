using Bulwark.Game.Flow;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// Plays the level's sounds through the <see cref="SoundModule"/> on the same object: the win and fail stings, button
/// presses, and whatever the game cues with <see cref="Play"/> (pushes, crushes, splashes, coins). A sound cued again
/// within its <see cref="GameSounds.MinimumGap"/> is dropped, so a crowd going down at once does not deafen.
/// </summary>
public sealed class GameSoundCues : Component
{
    /// <summary>The cues created last.</summary>
    [ThreadStatic]
    public static GameSoundCues? instance;

    readonly double[] lastPlayed = Enumerable.Repeat(double.NegativeInfinity, Enum.GetValues<GameSound>().Length).ToArray();
    SoundModule? module;

    protected override void OnCreate()
    {
        instance = this;
        module = GetComponent<SoundModule>();
        GameManager.OnWin += Won;
        GameManager.OnFail += Failed;
    }

    protected override void OnDestroy()
    {
        GameManager.OnWin -= Won;
        GameManager.OnFail -= Failed;
    }

    /// <summary>Cues <paramref name="sound"/> in the running level; without a level's sounds, nothing plays.</summary>
    public static void Play(GameSound sound, float volume = 1f)
    {
        var cues = instance;
        if (IsLive(cues)) cues!.Cue(sound, volume);
    }

    /// <summary>For a button's click: the press sound, once the click has taken effect (so a sound switched on is heard).</summary>
    public void ButtonClicked() => Invoke(nameof(PlayButton), 0f);

    /// <summary>The press sound (the delayed half of <see cref="ButtonClicked"/>).</summary>
    public void PlayButton() => Cue(GameSound.Button, 1f);

    void Won() => Cue(GameSound.Win, 1f);

    void Failed() => Cue(GameSound.Fail, 1f);

    void Cue(GameSound sound, float volume)
    {
        var player = IsLive(module) ? module : GetComponent<SoundModule>();
        if (player == null) return;
        var time = Engine.Time;
        double now = time.InPhysicsStep ? time.FixedTime : time.Time;
        int i = (int)sound;
        if (now - lastPlayed[i] < GameSounds.MinimumGap(sound)) return;
        lastPlayed[i] = now;
        player.PlayClip(i, volume);
    }
}
