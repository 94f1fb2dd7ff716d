namespace Upright.Tests.Game.Flow;

[Collection("GameStatics")]
public sealed class MusicLoopTests
{
    private static SilentAudio.Voice[] Music(ResultGame game) => [.. game.Audio.Voices.Where(v => v.Sound == "music")];

    [Fact]
    public void The_game_plays_one_quiet_music_loop_that_follows_the_sound_switch()
    {
        using var game = new ResultGame();
        var music = Assert.Single(Music(game));
        Assert.True(music.Options.Loop);
        Assert.InRange(music.Options.Volume, 0.05f, 0.5f);

        // Through the menu and into play it goes on, the same voice.
        game.Game.StartGame();
        game.Scene.Step(30);
        Assert.Equal(music.Handle, Assert.Single(Music(game)).Handle);

        // Off with the sound switch; back on, it starts from the top, once.
        GameData.Instance.SoundIsOn = false;
        Assert.Empty(Music(game));
        GameData.Instance.SoundIsOn = false;
        GameData.Instance.SoundIsOn = true;
        GameData.Instance.SoundIsOn = true;
        Assert.NotEqual(music.Handle, Assert.Single(Music(game)).Handle);
    }
}
